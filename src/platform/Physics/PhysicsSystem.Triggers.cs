using Jitter2.Collision;

namespace TarvelHero.Platform;

public sealed partial class PhysicsSystem
{
    // ---- triggers ------------------------------------------------------------------------------

    // Trigger overlaps of the previous and the current step, in the order they were found.
    // Sized for a street crowd, so the sets do not grow (and allocate) as it gathers round the hero.
    private List<TriggerPair> _prevPairs = new(512), _curPairs = new(512);
    private HashSet<long> _prevKeys = new(512), _curKeys = new(512);
    private readonly List<TriggerEvent> _events = new(64);

    private readonly struct TriggerPair
    {
        public readonly Collider A, B;
        public readonly int IdA, IdB;
        public readonly long Key;

        public TriggerPair(Collider a, Collider b, long key)
        {
            A = a; B = b; IdA = a._regId; IdB = b._regId; Key = key;
        }

        public bool Alive => A._regId == IdA && B._regId == IdB;
    }

    private readonly struct TriggerEvent
    {
        public readonly TriggerPair Pair;
        public readonly bool Enter;
        public TriggerEvent(TriggerPair pair, bool enter) { Pair = pair; Enter = enter; }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _prevPairs.Count == 0) return;
        _curPairs.Clear();
        _curKeys.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var ts = trig._shape;
            if (ts is null) continue;
            var tb = ts.RigidBody;
            _candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || ReferenceEquals(os, ts)) continue;
                var other = os.Owner;
                if (!ReferenceEquals(other._shape, os)) continue;
                var ob = os.RigidBody;
                if (ReferenceEquals(ob, tb)) continue;                       // the same body: its own colliders
                if (trig._attached is null && other._attached is null) continue; // two static colliders never meet
                long key = PairKey(trig._regId, other._regId);
                if (_curKeys.Contains(key)) continue;                         // two triggers, found from the other side
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                _curKeys.Add(key);
                _curPairs.Add(new TriggerPair(trig, other, key));
            }
        }
        _candidates.Clear();

        _events.Clear();
        for (int i = 0; i < _curPairs.Count; i++)
            if (!_prevKeys.Contains(_curPairs[i].Key)) _events.Add(new TriggerEvent(_curPairs[i], true));
        for (int i = 0; i < _prevPairs.Count; i++)
        {
            var p = _prevPairs[i];
            // A pair whose collider went away (destroyed, switched off) ends without a call.
            if (!_curKeys.Contains(p.Key) && p.Alive) _events.Add(new TriggerEvent(p, false));
        }
        (_prevPairs, _curPairs) = (_curPairs, _prevPairs);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);

        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.Pair.Alive) continue;
            Deliver(e.Pair.A, e.Pair.B, e.Enter, e.Pair);
            if (!e.Pair.Alive) continue;
            Deliver(e.Pair.B, e.Pair.A, e.Enter, e.Pair);
        }
        _events.Clear();
    }

    /// <summary>Calls the trigger method on the components of the collider's object and, when it differs, of its body's object.</summary>
    private static void Deliver(Collider self, Collider other, bool enter, in TriggerPair pair)
    {
        var go = self._gameObject!;
        DeliverTo(go, other, enter, pair);
        var rb = self._attached;
        if (rb is not null && rb._gameObject is { } bgo && !ReferenceEquals(bgo, go) && pair.Alive) DeliverTo(bgo, other, enter, pair);
    }

    // Like the engines game scripts are written for, the calls also reach switched-off behaviours,
    // so a script can switch itself back on when something enters.
    private static void DeliverTo(GameObject go, Collider other, bool enter, in TriggerPair pair)
    {
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!pair.Alive) return;
            var c = comps[i];
            if (c._destroyed || !c._awoken) continue;
            var info = c._typeInfo;
            try
            {
                if (enter) { if (info.OnTriggerEnter) c.OnTriggerEnter(other); }
                else if (info.OnTriggerExit) c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }
}
