using System.Numerics;
using Kerbside.Content.Routes;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Autopilot;

/// <summary>The level's red signals as the autopilot sees them: which are red, which turned green and when.</summary>
internal sealed class SignalWatch
{
    private const float BusHalfLength = 6.5f;
    private const double GreenSeconds = 15;

    private readonly List<SceneObject> _signals = [];
    private readonly Dictionary<SceneObject, double> _greenSince = [];
    private readonly Dictionary<SceneObject, bool> _wasRed = [];
    private readonly HashSet<SceneObject> _stoppingFor = [];

    /// <summary>Forgets the last level's signals and finds this one's.</summary>
    public void Begin(GamePlay game, int level)
    {
        _signals.Clear();
        _greenSince.Clear();
        _wasRed.Clear();
        _stoppingFor.Clear();
        if (level >= 0 && level < game.LevelRoots.Length)
            StreetRoute.Collect(game.LevelRoots[level], o => o.Tag == "RedSignal", _signals);
    }

    /// <summary>
    /// The speed that still stops the bus before a red signal ahead in its lane, or before one that will turn red
    /// before the bus has cleared it. A signal too close to stop for is driven through.
    /// </summary>
    public float Cap(double now, Vector3 pos, Vector3 forward, float speedKmh)
    {
        var cap = float.MaxValue;
        var v = speedKmh / 3.6f;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        foreach (var zone in _signals)
        {
            var red = zone.ActiveInHierarchy;
            if (_wasRed.TryGetValue(zone, out var was) && was && !red)
            {
                _greenSince[zone] = now;
                _stoppingFor.Remove(zone);
            }
            _wasRed[zone] = red;
            if (Vector3.Dot(Autopilot.Flat(zone.Transform.Forward), forward) < 0.7f) continue;
            var rel = zone.Transform.Position with { Y = 0 } - pos;
            var along = Vector3.Dot(rel, forward);
            if (MathF.Abs(Vector3.Dot(rel, right)) > 3.5f || along < 0 || along > 50) continue;
            var gap = along - 1.5f - BusHalfLength;
            var clearIn = (gap + 3 + 2 * BusHalfLength) / MathF.Max(v, 2f);
            var greenLeft = _greenSince.TryGetValue(zone, out var since) ? GreenSeconds - (now - since) : 0;
            var stoppingFor = _stoppingFor.Contains(zone);
            if (!red && !stoppingFor && greenLeft > clearIn + 1.5) continue;
            var stopping = v * v / (2 * 3f);
            // Too close to stop before it turns: through while it is still green.
            if (!red && !stoppingFor && gap < stopping + 1) continue;
            if (red && gap < 0) continue;
            _stoppingFor.Add(zone);
            var room = gap - 1.5f;
            cap = MathF.Min(cap, room <= 0.5f ? 0 : MathF.Sqrt(2 * 2f * room) * 3.6f);
        }
        return cap;
    }
}
