using Kerbside.Content.Sounds;
using Kerbside.Content.World;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Scenes;

// The sound sources the gameplay controller plays, and each bus's own engine, horn and indicator.
internal static class GamePlaySounds
{
    internal static void BuildSounds(Engine engine, GamePlay game, GameWorld world)
    {
        var root = new SceneObject(engine, "Sounds");
        // A clip still being made (the long music) is set up to come late where the window need not wait for it.
        SoundSource Source(SceneObject parent, string name, AudioClip? clip, bool loop = false, bool playOnEnable = false, Lazy<AudioClip>? toCome = null)
        {
            var o = new SceneObject(engine, name, parent);
            return o.AddComponent<SoundSource>(s =>
            {
                if (toCome != null) s.SetClip(toCome, engine.Audio.ClipsMayComeLate);
                else s.Clip = clip;
                s.Loop = loop;
                s.PlayOnEnable = playOnEnable;
            });
        }

        game.CoinExplosion = Source(root, "CoinExplosion", SoundBank.Coin);
        game.SnapSound = Source(root, "SnpSound", SoundBank.CameraSnap);
        game.DoorSound = Source(root, "BussDoor", SoundBank.Door);
        game.StartEngineSound = Source(root, "StartEngineSound", SoundBank.Starter);
        game.KillEngineSound = Source(root, "KillEngineSound", SoundBank.EngineStop);
        game.IndicatorTickSound = Source(root, "indicatorsound", SoundBank.IndicatorLoop, loop: true);
        game.TrafficHorn = Source(root, "TrafficHorn", SoundBank.Horn, loop: true);
        game.WinSound = Source(root, "Winsound", SoundBank.Win);
        game.LoseSound = Source(root, "losesound", SoundBank.Lose);
        game.ClickSound = Source(root, "SFXs", SoundBank.Click);
        // The tracks take seconds to make: a window shows the level without waiting for them.
        game.Music1 = Source(root, "Music1", null, loop: true, playOnEnable: true, toCome: SoundBank.MusicToCome(0));
        game.Music2 = Source(root, "Music2", null, loop: true, toCome: SoundBank.MusicToCome(1));
        game.Music3 = Source(root, "Music3", null, loop: true, toCome: SoundBank.MusicToCome(2));

        var effects = new List<SoundSource>
        {
            game.CoinExplosion, game.SnapSound, game.DoorSound, game.StartEngineSound, game.KillEngineSound,
            game.IndicatorTickSound, game.TrafficHorn, game.WinSound, game.LoseSound, game.ClickSound,
        };

        // The bus itself: engine loop, horn and the indicator relay. The game plays its own starter sound, so the
        // controller gets none (it would sound twice).
        var guard = root.AddComponent<HazardTickGuard>(g => g.Loop = game.IndicatorTickSound);
        foreach (var parts in world.Buses)
        {
            var car = parts.Controller;
            if (car == null) continue;
            var sounds = new SceneObject(engine, "BusSounds", parts.Root);
            car.StartSound = null;
            car.EngineSound ??= Source(sounds, "EngineSound", SoundBank.EngineLoop, loop: true);
            car.HornSound ??= Source(sounds, "HornSound", SoundBank.Horn, loop: true);
            car.IndicatorSound ??= Source(sounds, "IndicatorSound", SoundBank.IndicatorTick);
            effects.AddRange([car.EngineSound, car.HornSound, car.IndicatorSound]);
            GamePlayListener.PlaceOnBus(car.EngineSound, car.HornSound);
            guard.Cars.Add((car, car.IndicatorSound));
        }
        GamePlayCitySounds.AddCitySounds(engine, game, world, root, GamePlayListener.AddListener(engine, root, world), effects);
        game.EffectSources = effects.Distinct().ToArray();
    }
}
