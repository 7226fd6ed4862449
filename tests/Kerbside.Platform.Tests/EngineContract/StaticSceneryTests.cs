/*
 * Checks that work skipped for unchanging scenery is taken up again when something changes. The
 * first class looks at results: trigger events, a resting height and the buttons that can be
 * found, each after scenery or canvases were altered in a different way. The second looks at the
 * version numbers behind this, comparing them before and after one change. Several tests step the
 * host before the change, so the engine has already met the old state and must notice the new one.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>
/// Static scenery costs nothing while nothing happens near it, yet is met as before: a moving trigger finds the
/// static colliders near it, a body comes to rest on static ground, and canvases are found again only when one
/// comes or goes. One physics step a frame.
/// </summary>
public class StaticSceneryTests
{
    /// <summary>
    /// With the wall at the origin, this is well clear of both the wall and the street of buildings
    /// on the negative side.
    /// </summary>
    private static readonly Vector3 Far = new(40, 0, 0);

    /// <summary>
    /// The ways the wall can come to be static scenery: flagged itself, static only through its
    /// parent, flagged after frames have run, or static and then moved by a position change.
    /// </summary>
    public enum Kind { StaticObject, ChildOfStaticParent, MadeStaticLater, MovedByCode }

    [Theory]
    [InlineData(Kind.StaticObject)]
    [InlineData(Kind.ChildOfStaticParent)]
    [InlineData(Kind.MadeStaticLater)]
    [InlineData(Kind.MovedByCode)]
    public void A_moving_trigger_meets_static_scenery_among_many(Kind kind)
    {
        using var host = Kit.Host(Clock.FixedStep);
        var log = new List<string>();
        SceneObject wall = null!, sensor = null!;
        host.LoadScene("City", _ =>
        {
            // A street of buildings the sensor never comes near, so the wall is one among many.
            for (var i = 0; i < 300; i++)
            {
                // Twenty to a row, 3 apart for boxes 2 wide: x runs from -20 to -77 and z from 0
                // to 42.
                var b = host.Obj("Building" + i, at: new Vector3(-20 - i % 20 * 3, 0, i / 20 * 3));
                b.IsStatic = true;
                b.Box(2);
            }
            var block = host.Obj("Block", at: kind == Kind.MovedByCode ? new Vector3(0, 0, 30) : Vector3.Zero);
            block.IsStatic = kind != Kind.ChildOfStaticParent && kind != Kind.MadeStaticLater;
            wall = kind == Kind.ChildOfStaticParent ? host.Obj("Wall", block) : block;
            // Flagged after the wall was attached; the wall's own flag is not set, so the parent's
            // must count for it.
            if (kind == Kind.ChildOfStaticParent) block.IsStatic = true;
            wall.Box(2);
            sensor = host.Obj("Sensor", at: Far);
            sensor.Box(1, trigger: true);
            sensor.AddComponent<Recorder>(r => r.Sink = log);
        });
        host.Step(2);
        // Both late changes come after two frames, when the scene has already been taken in with
        // the wall not static or 30 units away.
        if (kind == Kind.MadeStaticLater) wall.IsStatic = true;
        if (kind == Kind.MovedByCode) wall.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.DoesNotContain(log, l => l.Contains(":enter:"));

        // The sensor now spans x = 0 to 1 and the wall -1 to 1, a clear overlap.
        sensor.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step(2);
        sensor.Transform.Position = Far;
        host.Step(2);

        var events = log.Where(l => l.Contains(":enter:") || l.Contains(":exit:")).ToList();
        // Exactly one enter and one exit: staying inside for a second frame must not report the
        // enter again.
        Assert.Equal(["Sensor:enter:" + wall.Name, "Sensor:exit:" + wall.Name], events);
    }

    [Fact]
    public void A_body_comes_to_rest_on_static_ground()
    {
        using var host = Kit.Host(Clock.FixedStep);
        RigidBody rb = null!;
        host.LoadScene("Ground", _ =>
        {
            var ground = host.Obj("Ground", at: new Vector3(0, -0.5f, 0));
            ground.IsStatic = true;
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
            var box = host.Obj("Box", at: new Vector3(0, 3, 0));
            box.Box(1);
            rb = box.AddComponent<RigidBody>(b => b.Mass = 100);
        });
        host.Step(150);

        // The ground's top is at 0 and the box is 1 high, so it should rest near 0.5.
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// A target for the button's binding by name; the method body does not matter because the
    /// button is not pressed.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public void Go() { }
    }

    /// <summary>
    /// ShownLater brings the canvas in; the other three take it out by its own object, by an
    /// inactive parent or by its component alone.
    /// </summary>
    public enum Change { ShownLater, Hidden, MovedUnderHiddenParent, CanvasSwitchedOff }

    [Theory]
    [InlineData(Change.ShownLater, true)]
    [InlineData(Change.Hidden, false)]
    [InlineData(Change.MovedUnderHiddenParent, false)]
    [InlineData(Change.CanvasSwitchedOff, false)]
    public void Canvases_are_found_again_after_they_come_or_go(Change change, bool live)
    {
        using var host = Kit.Host();
        SceneObject canvas = null!, hidden = null!;
        host.LoadScene("Menu", _ =>
        {
            // The panel has its own object outside the canvas, so hiding the canvas does not
            // affect the button's target.
            var panel = host.Obj("Menu").AddComponent<Panel>();
            hidden = host.Obj("Hidden");
            hidden.SetActive(false);
            canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
            var button = host.Obj("Go", canvas);
            button.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            button.AddComponent<Image>();
            button.AddComponent<Button>().Bind(panel, nameof(Panel.Go));
            if (change == Change.ShownLater) canvas.SetActive(false);
        });
        host.Step(3);
        // Makes sure the starting state is the opposite of the expected end; without this, a
        // button that was never found would pass the three hiding cases.
        Assert.Equal(change != Change.ShownLater, host.ButtonsFor(nameof(Panel.Go)).Count == 1);

        switch (change)
        {
            case Change.ShownLater: canvas.SetActive(true); break;
            case Change.Hidden: canvas.SetActive(false); break;
            // The canvas object's own active flag stays on here; only its new parent is inactive.
            case Change.MovedUnderHiddenParent: canvas.SetParent(hidden); break;
            case Change.CanvasSwitchedOff: canvas.GetComponent<Canvas>()!.Enabled = false; break;
        }
        // One frame is all the engine gets to notice the change.
        host.Step();

        Assert.Equal(live, host.ButtonsFor(nameof(Panel.Go)).Count == 1);
    }
}

/// <summary>
/// The versions that tell the renderers, the widget system and the physics when to look at the scene again: each
/// change that matters moves its version, and a plain move of an object moves none.
/// </summary>
public class SceneVersionTests
{
    public enum Action { Move, HideLamp, SwitchOffRenderer, AddRenderer, Reparent, MakeStatic, HideCanvas }

    /// <summary>
    /// The false entries are checked as strictly as the true ones. Reparenting or making static
    /// must leave the render version alone even though the lamp has a renderer, and adding a
    /// renderer on a new child must not move the hierarchy version.
    /// </summary>
    [Theory]
    [InlineData(Action.Move, false, false, false)]
    [InlineData(Action.HideLamp, true, false, false)]
    [InlineData(Action.SwitchOffRenderer, true, false, false)]
    [InlineData(Action.AddRenderer, true, false, false)]
    [InlineData(Action.Reparent, false, true, false)]
    [InlineData(Action.MakeStatic, false, true, false)]
    [InlineData(Action.HideCanvas, false, false, true)]
    public void Each_change_moves_its_version(Action action, bool render, bool hierarchy, bool canvas)
    {
        using var host = Kit.Host();
        SceneObject lamp = null!, street = null!, hud = null!;
        host.LoadScene("Street", _ =>
        {
            street = host.Obj("Street");
            lamp = host.Obj("Lamp", street);
            lamp.AddComponent<Rendering.MeshRenderer>();
            hud = host.Obj("Hud");
            hud.AddComponent<Canvas>();
        });
        host.Step();
        var versions = host.Engine.Versions;
        // Copies the numbers, since the versions object itself goes on changing.
        var before = (versions.Render, versions.Hierarchy, versions.Canvas);

        // No frame runs between the change and the checks, so a version must move within the call
        // that makes the change.
        switch (action)
        {
            case Action.Move: lamp.Transform.Position += Vector3.One; break;
            case Action.HideLamp: lamp.SetActive(false); break;
            case Action.SwitchOffRenderer: lamp.GetComponent<Rendering.MeshRenderer>()!.Enabled = false; break;
            case Action.AddRenderer: host.Obj("Sign", street).AddComponent<Rendering.SpriteRenderer>(); break;
            case Action.Reparent: lamp.SetParent(null); break;
            case Action.MakeStatic: street.IsStatic = true; break;
            case Action.HideCanvas: hud.SetActive(false); break;
        }

        // Tests only whether the number differs, so a change may move its version by more than
        // one.
        Assert.Equal(render, versions.Render != before.Render);
        Assert.Equal(hierarchy, versions.Hierarchy != before.Hierarchy);
        Assert.Equal(canvas, versions.Canvas != before.Canvas);
    }
}
