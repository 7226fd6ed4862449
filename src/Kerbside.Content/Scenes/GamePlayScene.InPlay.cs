using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.World;
using Kerbside.Game.Ads;
using Kerbside.Game.Gameplay;
using Kerbside.Game.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// What the shipped level adds around the controller: traffic that halts, the typed objective, the bus's spawn
// point, policemen watching the bus, the orbit behind the completion panel and the ad breaks.
public static partial class GamePlayScene
{
    /// <summary>How far ahead of a traffic vehicle it looks for one to halt behind, in metres.</summary>
    public const float TrafficGap = 3.5f;

    /// <summary>The shipped scene with the level's bus starting at a place of the city map, facing along its lane.</summary>
    public static SceneDefinition DefinitionAt(Engine engine, string place) =>
        new(Name, (scene, prepared) =>
        {
            var layout = prepared as CityLayout ?? CityLayout.Prepare();
            (Vector3, Quaternion)? start = null;
            if (layout.Map.Places.TryGetValue(place, out var p)) start = Zones.DockPose(p);
            else engine.Log.Line($"No place '{place}' on the city map; the level starts at the depot.");
            BuildShipped(scene.Engine, scene, World(scene.Engine, scene, layout), start);
        }, GameWorldBuilder.Prepare);

    /// <summary>The shipped scene: the controller around the city, and everything the city's objects do in play.</summary>
    public static GamePlay BuildShipped(Engine engine, Scene scene, GameWorld world, (Vector3 Pos, Quaternion Rot)? start = null)
    {
        if (start is { } pose)
            foreach (var bus in world.Buses)
            {
                bus.Root.Transform.Position = pose.Pos;
                bus.Root.Transform.Rotation = pose.Rot;
            }
        var game = Build(engine, scene, world);
        AddTraffic(engine, world, game);
        AddTypedObjective(game);
        AddSpawnPoints(engine, game);
        AddWatchers(game);
        AddCompletionView(engine, game);
        AddAdBreaks(engine, scene, game);
        AddBestRun(engine);
        game.Session.HandTo(scene.Roots);
        return game;
    }

    /// <summary>
    /// Every path-driven vehicle of a level halts behind the traffic ahead: a trigger volume in front of it reports
    /// to the vehicle's own <see cref="Traffic"/>. The volume's object is not tagged, so the vehicle ahead does not
    /// halt for the one behind it.
    /// </summary>
    private static void AddTraffic(Engine engine, GameWorld world, GamePlay game)
    {
        var vehicles = new List<SceneObject>();
        foreach (var level in game.LevelRoots)
            level.Walk(o =>
            {
                if (o.Tag is "Traffic" or "Car2" && o.GetComponent<PathWalker>() != null) vehicles.Add(o);
            });
        foreach (var convoy in new[] { world.SquadCar1, world.Squad, world.SquadCar2 })
            if (convoy != null && !vehicles.Contains(convoy)) vehicles.Add(convoy);

        foreach (var vehicle in vehicles)
        {
            if (vehicle.GetComponent<BoxCollider>() is not { } body) continue;
            var sensor = new SceneObject(engine, "Ahead", vehicle);
            sensor.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.ReportTo = vehicle;
                c.Center = body.Center + new Vector3(0, 0, -(body.Size.Z + TrafficGap) / 2);
                c.Size = new Vector3(body.Size.X * 0.7f, body.Size.Y * 0.6f, TrafficGap);
            });
            vehicle.AddComponent<Traffic>();
        }
    }

    /// <summary>The game writes whole objectives to ObjText; the player sees them typed on a label over it.</summary>
    private static void AddTypedObjective(GamePlay game)
    {
        var source = game.ObjText;
        var typed = UiKit.Fill(source.SceneObject, "Typed");
        typed.AddComponent<Text>(t =>
        {
            t.FontSize = source.FontSize;
            t.Color = source.Color;
            t.Align = source.Align;
            t.Bold = source.Bold;
            t.Wrap = source.Wrap;
        });
        typed.AddComponent<TypeWriterFeed>(f => f.Source = source);
        typed.AddComponent<TypeWriterEffect>(t => t.LevelStatement = "");
        source.Enabled = false;
    }

    /// <summary>Each level's content holds the spot where its bus starts: the depot bay the buses are built at.</summary>
    private static void AddSpawnPoints(Engine engine, GamePlay game)
    {
        if (game.Buses.Length == 0) return;
        var start = game.Buses[0].Transform;
        foreach (var level in game.LevelRoots)
        {
            var spawn = new SceneObject(engine, "BusSpawn", level);
            spawn.Transform.Position = start.Position;
            spawn.Transform.Rotation = start.Rotation;
            spawn.AddComponent<BusSpawnPoint>();
        }
    }

    /// <summary>The policemen of the checkposts turn to watch the bus.</summary>
    private static void AddWatchers(GamePlay game)
    {
        foreach (var level in game.LevelRoots)
            level.Walk(o =>
            {
                if (o.Name == "Police" && o.GetComponent<LookAt>() == null) o.AddComponent<LookAt>();
            });
    }

    /// <summary>Behind the level-complete panel a camera circles the spot where the bus stopped.</summary>
    private static void AddCompletionView(Engine engine, GamePlay game)
    {
        var cameraObject = new SceneObject(engine, "CompletionCamera");
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55;
            c.Depth = 10;
        });
        var orbit = cameraObject.AddComponent<CameraRotateAround>(o => o.speed = 12);
        cameraObject.SetActive(false);
        game.LevelCompletePanel.AddComponent<CompletionView>(v =>
        {
            v.Orbit = orbit;
            v.Camera = cameraObject;
        });
    }

    /// <summary>
    /// When the app has house ads, the ad-loading overlay stands in front of the pause panel, the failure panel and
    /// every way back to the menu. Without them the buttons keep their plain operations.
    /// </summary>
    private static void AddAdBreaks(Engine engine, Scene scene, GamePlay game)
    {
        if (game.AdLoadingPanel.FindChild("Close")?.GetComponent<Button>() is { } close) close.IsCancel = true;
        if (HouseAds.AppManager(engine) == null) return;

        AdBreak Break(Action then) => game.SceneObject.AddComponent<AdBreak>(b =>
        {
            b.Overlay = game.AdLoadingPanel;
            b.Then = then;
        });
        var pause = Break(game.LoadPausePanl);
        var home = Break(game.LoadScene);
        var fail = Break(game.LevelFailed);
        foreach (var canvas in scene.Roots.Where(r => r.GetComponent<Canvas>() != null).ToList())
            canvas.Walk(o =>
            {
                if (o.GetComponent<Button>() is not { } b) return;
                if (b.IsBoundTo(nameof(GamePlay.PauseBT))) b.Unbind(nameof(GamePlay.PauseBT)).Bind(pause, nameof(AdBreak.Show));
                if (b.IsBoundTo(nameof(GamePlay.Home))) b.Unbind(nameof(GamePlay.Home)).Bind(home, nameof(AdBreak.Show));
            });
        game.LevelFailPanel.AddComponent<AdBreakOnShow>(s => s.Break = fail);
    }
}
