using System.Numerics;
using Kerbside.Content.Routes;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Autopilot;

/// <summary>A point to drive to, the way to face there, and the point after it when the goals run in a line.</summary>
internal readonly record struct Target(Vector3 Point, Vector3? Heading, SceneObject Key, Vector3? Then = null);

/// <summary>What the autopilot drives to next: the coins of a coin run in their order, else the level's next mission zone.</summary>
internal sealed class GoalFinder(StreetRoute routes)
{
    private int _level;
    private SceneObject? _coin;
    private readonly List<(SceneObject Coin, bool Corner)> _coinLine = [];
    private readonly HashSet<SceneObject> _skippedCoins = [];
    private readonly HashSet<SceneObject> _passed = [];
    private readonly List<SceneObject> _zones = [];

    /// <summary>Forgets the last level; the zones are found once, all there from the start, some off until their turn.</summary>
    public void Begin(GamePlay game, int level)
    {
        _level = level;
        _coin = null;
        _coinLine.Clear();
        _skippedCoins.Clear();
        _passed.Clear();
        _zones.Clear();
        if (_level >= 0 && _level < game.LevelRoots.Length)
            StreetRoute.Collect(game.LevelRoots[_level], o => ZoneKinds.IsGoal(o.Tag), _zones);
    }

    /// <summary>
    /// What the player is after now: the next coin of the coin run, else the first mission zone of the level, in
    /// playing order, that is still waiting for the bus.
    /// </summary>
    public Target? Next(GamePlay game, Vector3 pos, Vector3 forward)
    {
        if (_level < 0 || _level >= game.LevelRoots.Length) return null;
        var root = game.LevelRoots[_level];
        var coins = root.Find("Coins");
        if (coins is { ActiveInHierarchy: true, ChildCount: > 0 })
        {
            // The coins lie in a line along the streets: start at the nearest, then take them in their order.
            if (_coin is not { ActiveSelf: true, IsDestroyed: false } || _coin.Parent != coins)
                _coin = _coin?.Parent == coins ? NextCoin(coins, _coin) : NearestCoin(coins, pos, forward);
            if (_coin != null)
            {
                var then = NextCoin(coins, _coin);
                return new Target(_coin.Transform.Position with { Y = 0 }, null, _coin,
                    then == null || then == _coin ? null : then.Transform.Position with { Y = 0 });
            }
        }
        foreach (var z in _zones)
        {
            // A zone that is done goes out, or loses its tag, or stops reacting.
            if (!z.ActiveInHierarchy || z.IsDestroyed || !ZoneKinds.IsGoal(z.Tag)) continue;
            if (z.GetComponent<BoxCollider>() is { Enabled: false }) continue;
            var box = z.GetComponent<BoxCollider>();
            var point = z.Transform.Position + Vector3.Transform(box?.Center ?? Vector3.Zero, z.Transform.Rotation);
            // Speed cameras stay armed: each is driven past once, in the level's order, on the way to the finish.
            if (z.Tag == "CameraSnap" && game.SpeedLimit.ActiveInHierarchy)
            {
                if (_passed.Contains(z)) continue;
                var rel = pos - point with { Y = 0 };
                if (rel.Length() < 12 && Vector3.Dot(rel, Autopilot.Flat(z.Transform.Forward)) > 0)
                {
                    _passed.Add(z);
                    continue;
                }
            }
            return new Target(point with { Y = 0 }, Autopilot.Flat(z.Transform.Forward), z);
        }
        return null;
    }

    /// <summary>
    /// The live coin after this one along the line, going round to the first. A coin on a corner of the line is
    /// left while there are coins to spare: the bus could only reach it by turning in the middle of the crossing.
    /// </summary>
    private SceneObject? NextCoin(SceneObject coins, SceneObject coin)
    {
        if (_coinLine.Count == 0) LineUpCoins(coins);
        var at = _coinLine.FindIndex(c => c.Coin == coin);
        var spare = _coinLine.Count - CoinMission.CoinsToComplete - 1;
        for (var k = 1; k <= _coinLine.Count; k++)
        {
            var (c, corner) = _coinLine[(Math.Max(at, 0) + k) % _coinLine.Count];
            if (c is not { ActiveSelf: true, IsDestroyed: false } || c == coin || _skippedCoins.Contains(c)) continue;
            if (corner && _skippedCoins.Count < spare)
            {
                _skippedCoins.Add(c);
                continue;
            }
            return c;
        }
        return null;
    }

    /// <summary>The coins in their order along the line, each marked when it lies close to a corner of the line.</summary>
    private void LineUpCoins(SceneObject coins)
    {
        var all = new List<Vector3>();
        for (var i = 0; i < coins.ChildCount; i++) all.Add(coins.GetChild(i).Transform.Position with { Y = 0 });
        var corner = new bool[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            var j = (i + 1) % all.Count;
            var d = all[j] - all[i];
            if (MathF.Abs(d.X) < 1 || MathF.Abs(d.Z) < 1) continue;
            // The line turns between these two: the turn is where the street of one meets the street of the other.
            var before = all[i] - all[(i + all.Count - 1) % all.Count];
            var turn = MathF.Abs(before.Z) < 1 ? new Vector3(all[j].X, 0, all[i].Z) : new Vector3(all[i].X, 0, all[j].Z);
            if (Vector3.Distance(all[i], turn) < 12) corner[i] = true;
            if (Vector3.Distance(all[j], turn) < 12) corner[j] = true;
        }
        for (var i = 0; i < all.Count; i++) _coinLine.Add((coins.GetChild(i), corner[i]));
    }

    /// <summary>
    /// Any coin counts, so the first is the one the shortest drive reaches; one too close to the side to turn onto
    /// counts as a drive round the block.
    /// </summary>
    private SceneObject? NearestCoin(SceneObject coins, Vector3 pos, Vector3 forward)
    {
        SceneObject? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < coins.ChildCount; i++)
        {
            if (coins.GetChild(i) is not { ActiveSelf: true, IsDestroyed: false } coin) continue;
            var route = routes.Find(pos, forward, coin.Transform.Position with { Y = 0 }, null);
            if (route.Count == 0) continue;
            var cost = 0f;
            var from = pos;
            foreach (var p in route)
            {
                cost += Vector3.Distance(from, p);
                from = p;
            }
            var first = route[0] - pos;
            if (first.Length() < 15 && MathF.Abs(Autopilot.AngleTo(first, forward)) > 50) cost += 150;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = coin;
            }
        }
        return best;
    }
}
