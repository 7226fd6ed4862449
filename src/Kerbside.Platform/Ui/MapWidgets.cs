using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>A filled rectangle of a map sheet, in metres on the ground (x east, y south).</summary>
public readonly record struct MapFill(float X, float Y, float Width, float Height, Rgba Color);

/// <summary>A name written on the full map at a ground point.</summary>
public readonly record struct MapName(string Text, Vector2 At);

/// <summary>
/// What a map shows that never changes while a scene runs: the ground's extent and its filled shapes (lots,
/// streets), drawn once by the renderer and then reused, and the names of places.
/// </summary>
public sealed class MapSheet
{
    public MapSheet(Vector2 size, Rgba ground, IReadOnlyList<MapFill> fills, IReadOnlyList<MapName> names)
    {
        Size = size;
        Ground = ground;
        Fills = fills;
        Names = names;
    }

    /// <summary>Metres east and south covered, from the ground origin.</summary>
    public Vector2 Size { get; }
    public Rgba Ground { get; }
    public IReadOnlyList<MapFill> Fills { get; }
    public IReadOnlyList<MapName> Names { get; }
}

public enum MapMarkKind
{
    /// <summary>An arrow pointing along its heading (the player's vehicle).</summary>
    Vehicle,
    /// <summary>A small dot (traffic).</summary>
    Dot,
    /// <summary>A ringed flag point (the goal).</summary>
    Goal,
}

/// <summary>Something moving or marked on a map, at a ground point; the heading is degrees clockwise from north.</summary>
public readonly record struct MapMark(Vector2 At, MapMarkKind Kind, Rgba Color, float Heading = 0);

/// <summary>
/// A view of a map sheet filling its widget's rectangle: <see cref="Center"/> at the middle, <see cref="MetresAcross"/>
/// of ground across the shorter side, turned so that <see cref="Heading"/> points up. The route and the marks are
/// redrawn every frame; the sheet is drawn once.
/// </summary>
public sealed class MapView : Component
{
    public MapSheet? Sheet;
    public Vector2 Center;
    public float MetresAcross = 200;

    /// <summary>Degrees clockwise from north that point up on screen; 0 keeps north up.</summary>
    public float Heading;

    /// <summary>Clipped to a circle instead of the rectangle.</summary>
    public bool Round;

    /// <summary>Place names written over the sheet (the full map).</summary>
    public bool ShowNames;

    public Rgba RouteColor = new(0.2f, 0.95f, 1f);

    /// <summary>A rim round the view, in canvas units (0 for none).</summary>
    public float BorderWidth;
    public Rgba BorderColor = new(0.05f, 0.06f, 0.09f, 0.95f);

    /// <summary>The route as ground points, drawn as a bright line through them.</summary>
    public readonly List<Vector2> Route = new();

    public readonly List<MapMark> Marks = new();

    /// <summary>Ground metres to widget units (the rectangle's centre is 0,0, y down) for a rectangle size.</summary>
    public Vector2 ToWidget(Vector2 ground, Vector2 rectSize)
    {
        var scale = MathF.Min(rectSize.X, rectSize.Y) / MathF.Max(1e-3f, MetresAcross);
        var rel = ground - Center;
        var a = -Heading * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(rel.X * c - rel.Y * s, rel.X * s + rel.Y * c) * scale;
    }
}

/// <summary>An arrow turned by <see cref="Angle"/> degrees clockwise from straight up (where the goal lies).</summary>
public sealed class DirectionPointer : Component
{
    public float Angle;
    public Rgba Color = new(1f, 0.76f, 0.12f);
}
