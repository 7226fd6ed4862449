/*
 * Gives a level's scene its sound effects: the background of the city, the noises of each bus and
 * an engine for each traffic vehicle. AddCitySounds makes its sources through one local helper,
 * which also puts them in the caller's effects list, and hands them to the components that use
 * them. TrafficVehicles runs once, and its list is shared by the buses, the horn and the engine
 * loop. The level roots, the convoy, DoorSound and TrafficHorn must therefore be in place before
 * the call; a vehicle added later gets no engine sound here.
 */
using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Content.World;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Sounds;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Scenes;

// The sounds of the city about the bus: weather and far-off traffic, each bus's brakes, tyres, knocks, beeper and
// door, and the engines of the cars in the streets.
internal static class GamePlayCitySounds
{
    /// <summary>Builds them and adds every one to the effects the "Sfx" volume sets.</summary>
    internal static void AddCitySounds(Engine engine, GamePlay game, GameWorld world, SceneObject root, AudioListener listener, List<SoundSource> effects)
    {
        // Each source sits on a child object of its own, so it can be placed apart from its
        // siblings. The position is local to the parent, and null leaves the child where it was
        // created.
        SoundSource Add(SceneObject parent, string name, AudioClip clip, float gain, bool loop = false, bool positional = false, Vector3? at = null)
        {
            var o = new SceneObject(engine, name, parent);
            if (at is { } p) o.Transform.LocalPosition = p;
            var s = o.AddComponent<SoundSource>(s =>
            {
                s.Clip = clip;
                s.Loop = loop;
                s.Gain = gain;
                s.Positional = positional;
            });
            effects.Add(s);
            return s;
        }

        var city = new SceneObject(engine, "CitySounds", root);
        city.AddComponent<CitySounds>(c =>
        {
            c.Ambience = Add(city, "CityAmbience", SoundBank.CityAmbience, 0.22f, loop: true);
            c.Birds = Add(city, "Birds", SoundBank.Birds, 0.18f, loop: true);
            c.Rain = Add(city, "Rain", SoundBank.Rain, 0.5f, loop: true);
            c.Thunder = Add(city, "Thunder", SoundBank.Thunder, 0.8f);
        });

        var traffic = TrafficVehicles(game, world);
        foreach (var parts in world.Buses)
        {
            // A bus without a controller is skipped whole and gets no noises object.
            if (parts.Controller is not { } car) continue;
            var o = new SceneObject(engine, "BusNoises", parts.Root);
            var door = parts.DoorClips.SceneObject;
            // Noises that come from a spot on the bus. OnBus makes them positional with the near
            // distance GamePlayListener holds, so a change there reaches them all.
            SoundSource OnBus(string name, AudioClip clip, float gain, bool loop = false, Vector3? at = null)
            {
                var s = Add(o, name, clip, gain, loop, positional: true, at);
                s.NearDistance = GamePlayListener.OwnBusNear;
                return s;
            }
            o.AddComponent<BusSounds>(b =>
            {
                b.Car = car;
                b.Squeal = OnBus("BrakeSqueal", SoundBank.BrakeSqueal, 0.22f, loop: true);
                b.AirBrake = OnBus("AirBrake", SoundBank.AirBrake, 0.5f);
                b.Scrub = OnBus("TyreScrub", SoundBank.TyreScrub, 0.45f, loop: true);
                b.Reverse = OnBus("ReverseBeeper", SoundBank.ReverseBeeper, 0.3f, loop: true, at: new Vector3(0, 1.5f, 5.5f));
                b.WallHit = OnBus("WallHit", SoundBank.WallHit, 0.9f);
                b.CarHit = OnBus("CarHit", SoundBank.CarHit, 0.9f);
                b.KerbHit = OnBus("KerbHit", SoundBank.KerbHit, 0.7f);
                // One door source, made elsewhere, serves every bus; it is not added to the
                // effects here.
                b.Door = game.DoorSound;
                // The chime and the ticket machine go through Add directly, so they are not
                // positional.
                b.Chime = Add(o, "DoorChime", SoundBank.DoorChime, 0.35f);
                b.Ticket = Add(o, "TicketMachine", SoundBank.TicketMachine, 0.3f);
                b.Murmur = OnBus("Murmur", SoundBank.Murmur, 0.35f, loop: true, at: door.Transform.LocalPosition);
                // Read again at each call, from the one door state the game keeps for all the
                // buses.
                b.DoorOpen = () => game.DoorState == 4;
                b.Traffic = traffic;
            });
        }

        city.AddComponent<TrafficHornPlace>(h =>
        {
            h.Horn = game.TrafficHorn;
            // Looked up at each call, so it follows a change of bus. The length is tested first
            // because Math.Clamp throws when its upper bound, here -1 for an empty array, is below
            // the lower. With three buses, index 5 gives the third.
            h.Bus = () => game.Buses.Length > 0 ? game.Buses[Math.Clamp(game.SelectedBusIndex, 0, game.Buses.Length - 1)].Transform : null;
            h.Traffic = traffic;
        });

        var note = 0;
        foreach (var vehicle in traffic)
        {
            var o = new SceneObject(engine, "EngineNoise", vehicle);
            var engineSound = Add(o, "CarEngine", SoundBank.CarEngine, 0.4f, loop: true, positional: true);
            engineSound.NearDistance = 3f;
            var n = note++;
            o.AddComponent<TrafficEngineSound>(t =>
            {
                t.Sound = engineSound;
                t.Listener = listener;
                // Five notes in turn, 0.90, 0.95, 1.00, 1.05 and 1.10, keep neighbours in the list
                // from sounding alike; the seventh vehicle (n = 6) gets 0.95.
                t.Note = 0.9f + 0.05f * (n % 5);
            });
        }
    }

    /// <summary>Every vehicle that drives the levels' streets on a path, the convoy included.</summary>
    private static List<SceneObject> TrafficVehicles(GamePlay game, GameWorld world)
    {
        var found = new List<SceneObject>();
        foreach (var level in game.LevelRoots)
            level.Walk(o =>
            {
                // The "or" belongs to the tag pattern, so both tags also need a PathWalker.
                if (o.Tag is "Traffic" or "Car2" && o.GetComponent<Kerbside.Game.World.PathWalker>() != null) found.Add(o);
            });
        // Convoy vehicles need neither tag nor walker. One that the walk already found is not
        // added twice, which would give it two engines.
        foreach (var convoy in new[] { world.SquadCar1, world.Squad, world.SquadCar2 })
            if (convoy != null && !found.Contains(convoy)) found.Add(convoy);
        return found;
    }
}
