using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Physics;

/// <summary>Trigger overlaps, found by exact box tests, and their enter, stay and exit events.</summary>
public sealed partial class PhysicsWorld
{
    private HashSet<long> _overlaps = new();
    private HashSet<long> _current = new();
    private readonly Dictionary<long, (ShapeCollider A, ShapeCollider B)> _pairs = new();
    private readonly List<long> _pairKeys = new();
    private readonly List<long> _ended = new();
    private readonly List<long> _dropped = new();
    private readonly List<ShapeCollider> _movers = new();
    private readonly List<ShapeCollider> _staticTriggers = new();
    private readonly List<ShapeCollider> _staticBodied = new();
    private readonly List<ShapeCollider> _staticLoose = new();
    private readonly List<ShapeCollider> _nearby = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private int _listsVersion = -1;
    private bool _listsDirty = true;
    private int _queryStamp;
    private readonly List<Behaviour> _receivers = new();

    /// <summary>
    /// Sorts the colliders into what can move and what cannot, again only after one came or went, or an object
    /// moved in the hierarchy or changed its static flag.
    /// </summary>
    private void SortColliders()
    {
        if (!_listsDirty && _listsVersion == _versions.Hierarchy) return;
        _listsDirty = false;
        _listsVersion = _versions.Hierarchy;
        _movers.Clear();
        _staticTriggers.Clear();
        _staticBodied.Clear();
        _staticLoose.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.OnStaticObject = IsStaticObject(c.SceneObject);
            if (!c.OnStaticObject) _movers.Add(c);
            else if (c.ListedAsTrigger) _staticTriggers.Add(c);
            // Made static after it went live, it has no place in the simulation's tree: looked at every time.
            else if (c.StaticBody == null && c.Shape == null) _staticLoose.Add(c);
            if (c.StaticBody != null) _staticBodied.Add(c);
        }
    }

    /// <summary>
    /// What a moving trigger can meet besides everything that moves: the static triggers, and the static solids
    /// whose boxes the simulation's tree finds near it (a city's thousands of buildings are not each looked at).
    /// </summary>
    private List<ShapeCollider> NearbyStatic(ShapeCollider trig)
    {
        _nearby.Clear();
        _nearby.AddRange(_staticTriggers);
        _nearby.AddRange(_staticLoose);
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, new JBoundingBox(trig.WorldBox.AabbMin, trig.WorldBox.AabbMax));
        var stamp = ++_queryStamp;
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not Shape shape || !_shapeOwners.TryGetValue(shape, out var c)) continue;
            if (!c.OnStaticObject || c.ListedAsTrigger || c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            c.RefreshWorldBox();
            _nearby.Add(c);
        }
        return _nearby;
    }

    private void Pair(ShapeCollider trig, RigidBody? trigBody, List<ShapeCollider> candidates)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            // The box test first: it turns down nearly every candidate.
            if (!trig.WorldBox.AabbOverlaps(other.WorldBox)) continue;
            if (other == trig || other.SceneObject == trig.SceneObject) continue;
            if (other.ListedAsTrigger && other.Id < trig.Id) continue; // pair seen from the other side
            if (trig.OnStaticObject && other.OnStaticObject) continue;
            if (trigBody != null && other.AttachedRigidBody == trigBody) continue;
            if (WorksFor(trig, other) || WorksFor(other, trig)) continue;
            if (!Obb.Overlaps(trig.WorldBox, other.WorldBox)) continue;
            var key = Key(trig, other);
            if (_current.Add(key))
            {
                _pairKeys.Add(key);
                if (!_pairs.ContainsKey(key)) _pairs[key] = (trig, other);
            }
        }
    }

    private static long Key(ShapeCollider a, ShapeCollider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void UpdateOverlaps()
    {
        if (_triggers.Count == 0 && _overlaps.Count == 0) return;
        // Colliders may have come or gone during the simulation (a handler, a vehicle's forces).
        SortColliders();
        // Two static volumes never meet, so a static trigger (a mission zone) only looks at what can move.
        // Boxes of what can move, and of the triggers, are brought up to date every step; a static collider's
        // only when a moving trigger comes near it.
        for (var i = 0; i < _movers.Count; i++) _movers[i].RefreshWorldBox();
        for (var i = 0; i < _triggers.Count; i++) _triggers[i].RefreshWorldBox();

        _current.Clear();
        _pairKeys.Clear();
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var trigBody = trig.AttachedRigidBody;
            // What moves first, then the rest: the order the pairs are raised in.
            Pair(trig, trigBody, _movers);
            if (!trig.OnStaticObject) Pair(trig, trigBody, NearbyStatic(trig));
        }

        // Enters, then stays (new ones included), then exits. A handler may switch off a collider of a pair
        // still to come: that pair is dropped on the spot and raises nothing more.
        for (var k = 0; k < _pairKeys.Count; k++)
        {
            var key = _pairKeys[k];
            if (_overlaps.Contains(key)) continue;
            if (!_current.Contains(key) || !_pairs.TryGetValue(key, out var p)) continue;
            Dispatch(p.A, p.B, TriggerEvent.Enter);
        }
        for (var k = 0; k < _pairKeys.Count; k++)
        {
            var key = _pairKeys[k];
            if (!_current.Contains(key) || !_pairs.TryGetValue(key, out var p)) continue;
            if (!p.A.IsLive || !p.B.IsLive) continue;
            Dispatch(p.A, p.B, TriggerEvent.Stay);
        }
        _ended.Clear();
        foreach (var key in _overlaps)
            if (!_current.Contains(key)) _ended.Add(key);
        _ended.Sort();
        for (var k = 0; k < _ended.Count; k++)
        {
            var key = _ended[k];
            if (!_pairs.TryGetValue(key, out var p)) continue;
            _pairs.Remove(key);
            if (p.A.IsLive && p.B.IsLive) Dispatch(p.A, p.B, TriggerEvent.Exit);
        }
        (_overlaps, _current) = (_current, _overlaps);
    }

    private void DropPairsOf(ShapeCollider c)
    {
        if (_pairs.Count == 0) return;
        // Its own list: this runs inside trigger handlers, while the exit loop walks _ended.
        _dropped.Clear();
        foreach (var (key, p) in _pairs)
            if (p.A == c || p.B == c) _dropped.Add(key);
        foreach (var key in _dropped)
        {
            _pairs.Remove(key);
            _overlaps.Remove(key);
            _current.Remove(key);
        }
    }

    private enum TriggerEvent { Enter, Stay, Exit }

    private void Dispatch(ShapeCollider a, ShapeCollider b, TriggerEvent kind)
    {
        _receivers.Clear();
        Collect(a, b);
        var countA = _receivers.Count;
        Collect(b, a);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.IsLive || !r.Started) continue;
            var other = i < countA ? b : a;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: r.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!_errors.Rethrow)
            {
                _errors.Report($"{r.GetType().Name} trigger event on '{r.SceneObject.Path}'", ex);
            }
        }
        // Kept, the last receivers would hold their whole scene alive after it was left, until the next trigger.
        _receivers.Clear();
    }

    /// <summary>A volume working for an object never meets that object's own colliders.</summary>
    private static bool WorksFor(ShapeCollider volume, ShapeCollider other)
    {
        if (volume.ReportTo is not { } owner) return false;
        for (var p = other.SceneObject; p != null; p = p.Parent)
            if (p == owner) return true;
        return false;
    }

    private void Collect(ShapeCollider self, ShapeCollider _)
    {
        AddBehaviours(self.SceneObject);
        if (self.ReportTo is { } owner && owner != self.SceneObject) AddBehaviours(owner);
        // A body hears about the contacts of its parts, unless a part says otherwise (a seat inside the bus would
        // otherwise report every zone to the bus a second time).
        if (!self.ReportToBody) return;
        var body = self.AttachedRigidBody;
        if (body != null && body.SceneObject != self.SceneObject) AddBehaviours(body.SceneObject);
    }

    private void AddBehaviours(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Length; i++)
            if (behaviours[i].Enabled) _receivers.Add(behaviours[i]);
    }
}
