namespace Platform;

/// <summary>
/// Trigger stays: after every step, each trigger pair that did not begin in it has its stay delivered to both
/// sides, to the receivers of each collider's object and then of its Rigidbody's object.
/// </summary>
/// <remarks>
/// A resting scene delivers a stay to both sides of every trigger pair every step. Resolving the receivers
/// through each collider, its object, its Rigidbody and their lists is most of that cost, and none of it changes
/// while the scene does not: each pair keeps the receivers it resolved, with the receiver stamp of the time,
/// and the stamp moves with anything the resolving reads (a component added or removed, a collider or body
/// changed, enabled, disabled, activated or deactivated). On top of that the whole pass is kept as one flat list
/// of calls (receiver, other collider), in delivery order, for as long as neither the stamp nor the live pairs
/// change: a step of a resting scene goes straight down it, without visiting the pairs or the solid contacts
/// between them. When a hook changes the scene partway, the rest of that pair is delivered the long way from the
/// receiver it had reached and the pass goes on pair by pair, so who gets a stay, and in what order, is the same
/// on every path.
/// </remarks>
internal sealed partial class PhysicsSystem
{
    private readonly List<(ContactPair pair, int serial)> _stays = new(PairCapacity);

    // Where the stay pass stands in the live list while it walks the list itself, or -1.
    private int _stayWalk = -1;

    // Bumped whenever a pair begins or ends: the kept pass below holds only while the live list does.
    private int _pairsVersion;

    /// <summary>One stay of the kept pass: the receiver, the collider it is told about, and where it came from.</summary>
    private struct StayCall
    {
        public Behaviour receiver;
        public Collider other;
        /// <summary>The pair's place in the live list, and in <see cref="_passPairs"/>.</summary>
        public int live, pair;
        /// <summary>The receiver's place in its pair's kept list.</summary>
        public int k;
    }

    /// <summary>A pair of the kept pass as it was when the pass was made (a hook that ends it clears its fields).</summary>
    private struct StayPair
    {
        public ContactPair pair;
        public int serial, endA;
        public Collider a, b;
        public Rigidbody? ra, rb;
    }

    // Sized for a busy level, so a live frame never grows them; they grow (once) for scenes with more stays.
    private StayCall[] _passCalls = new StayCall[PairCapacity * 4];
    private StayPair[] _passPairs = new StayPair[PairCapacity * 2];
    private int _passCallCount, _passPairCount;
    private long _passStamp = -1;
    private int _passVersion = -1;
    // A pair that began in the step the pass was made was left out of it, and is owed its stays from the next.
    private bool _passLeftOut = true;

    /// <summary>The step's stays, in the live list's order.</summary>
    private void DeliverStays()
    {
        // The stays go out in the live list's order: down the kept pass while it holds, else walking the list
        // itself; a hook that begins or ends a contact first has the pairs still to come copied (see
        // BeforePairsChange), and the pass finishes from the copy, skipping pairs ended meanwhile.
        _stays.Clear();
        if (_passLeftOut || _passStamp != _receiverStamp || _passVersion != _pairsVersion) KeepPass();
        int from = WalkKeptPass();
        if (from >= 0)
        {
            for (int i = from; i < _livePairs.Count; i++)
            {
                var p = _livePairs[i];
                if (!p.trigger || p.enteredStep == _stepIndex) continue;
                _stayWalk = i;
                DeliverStay(p, p.serial);
                if (_stayWalk < 0) break;
            }
        }
        _stayWalk = -1;
        for (int i = 0; i < _stays.Count; i++)
        {
            var (p, serial) = _stays[i];
            if (p.serial != serial || p.index < 0) continue;
            DeliverStay(p, serial);
        }
    }

    /// <summary>The live list is about to change: the stays still to come in this pass are taken from it as it is now.</summary>
    private void BeforePairsChange()
    {
        _pairsVersion++;
        if (_stayWalk < 0) return;
        for (int i = _stayWalk + 1; i < _livePairs.Count; i++)
        {
            var p = _livePairs[i];
            if (p.trigger && p.enteredStep != _stepIndex) _stays.Add((p, p.serial));
        }
        _stayWalk = -1;
    }

    /// <summary>The pass as the pairs and their kept receivers stand now, before any hook of it has run.</summary>
    private void KeepPass()
    {
        _passStamp = _receiverStamp;
        _passVersion = _pairsVersion;
        _passLeftOut = false;
        int calls = 0, pairs = 0;
        for (int i = 0; i < _livePairs.Count; i++)
        {
            var p = _livePairs[i];
            if (!p.trigger) continue;
            if (p.enteredStep == _stepIndex) { _passLeftOut = true; continue; }
            if (p.stayStamp != _receiverStamp) ResolveStay(p);
            if (p.stayEndB == 0) continue;
            if (pairs == _passPairs.Length) Array.Resize(ref _passPairs, pairs * 2);
            if (_passCalls.Length < calls + p.stayEndB) Array.Resize(ref _passCalls, Math.Max(_passCalls.Length * 2, calls + p.stayEndB));
            _passPairs[pairs] = new StayPair
            {
                pair = p, serial = p.serial, endA = p.stayEndA,
                a = p.colliderA, b = p.colliderB, ra = p.rigidbodyA, rb = p.rigidbodyB,
            };
            var r = p.stayReceivers;
            for (int k = 0; k < p.stayEndB; k++)
                _passCalls[calls++] = new StayCall { receiver = r[k], other = k < p.stayEndA ? p.colliderB : p.colliderA, live = i, pair = pairs, k = k };
            pairs++;
        }
        // What a shorter pass no longer reaches is let go.
        Array.Clear(_passCalls, calls, Math.Max(0, _passCallCount - calls));
        Array.Clear(_passPairs, pairs, Math.Max(0, _passPairCount - pairs));
        _passCallCount = calls;
        _passPairCount = pairs;
    }

    /// <summary>Delivers the kept pass until a hook changes the receivers or the pairs.</summary>
    /// <returns>Where the walk of the live list goes on from: its end when the kept pass went out whole, or -1
    /// when the pairs still to come were copied.</returns>
    private int WalkKeptPass()
    {
        long stamp = _receiverStamp;
        int version = _pairsVersion;
        var calls = _passCalls;
        int n = _passCallCount, j = 0, stop = -1;
        // One guarded region around the loop rather than one per call: a failing hook is reported and the pass
        // goes on from the next receiver, as it does the long way.
        while (j < n && stop < 0)
        {
            try
            {
                for (; j < n; j++)
                {
                    var b = calls[j].receiver;
                    _stayWalk = calls[j].live;
                    if (!b.destroyed) b.OnTriggerStay(calls[j].other);
                    if (_receiverStamp != stamp || _pairsVersion != version) { stop = j; break; }
                }
            }
            catch (Exception e) when (e is not HookException)
            {
                World.ReportException(calls[j].receiver, HookNames[(int)ContactHook.TriggerStay], e);
                if (_receiverStamp != stamp || _pairsVersion != version) stop = j;
                else j++;
            }
        }
        if (stop < 0) return _livePairs.Count;
        // The rest of this pair the long way, as the scene now is: with the receivers unchanged that reaches the
        // ones the kept list holds; then the pairs after it, one by one (or from the copy).
        ref var call = ref calls[stop];
        ref var sp = ref _passPairs[call.pair];
        if (call.k < sp.endA) ResumeStayA(sp.pair, sp.serial, call.k, sp.a, sp.b, sp.ra, sp.rb);
        else ResumeStayB(sp.pair, call.k, sp.a, sp.b, sp.rb);
        return _stayWalk < 0 ? -1 : call.live + 1;
    }

    private long _receiverStamp;

    /// <summary>Something a stay's receivers are resolved from has changed.</summary>
    private void ReceiversChanged() => _receiverStamp++;

    private void DeliverStay(ContactPair p, int serial)
    {
        if (p.stayStamp != _receiverStamp) ResolveStay(p);
        long stamp = _receiverStamp;
        var r = p.stayReceivers;
        Collider a = p.colliderA, b = p.colliderB;
        Rigidbody? ra = p.rigidbodyA, rb = p.rigidbodyB;
        for (int k = 0; k < p.stayEndA; k++)
        {
            SendStay(r[k], b);
            if (_receiverStamp != stamp) { ResumeStayA(p, serial, k, a, b, ra, rb); return; }
        }
        if (p.serial != serial || p.index < 0) return;
        for (int k = p.stayEndA; k < p.stayEndB; k++)
        {
            SendStay(r[k], a);
            if (_receiverStamp != stamp) { ResumeStayB(p, k, a, b, rb); return; }
        }
    }

    private void SendStay(Behaviour b, Collider other)
    {
        if (b.destroyed) return;
        try { b.OnTriggerStay(other); }
        catch (Exception e) when (e is not HookException) { World.ReportException(b, HookNames[(int)ContactHook.TriggerStay], e); }
    }

    /// <summary>The receivers the long way (see <see cref="DeliverTrigger"/> and <see cref="SendTo"/>) would reach, as the scene is now.</summary>
    private void ResolveStay(ContactPair p)
    {
        p.stayStamp = _receiverStamp;
        Collider a = p.colliderA, b = p.colliderB;
        int n = 0;
        // A collider switched off by an earlier hook of this pass gets its exit after the next step, not a stay.
        if (a.destroyed || b.destroyed || !a.enabled || !b.enabled)
        {
            p.stayOwnA = p.stayEndA = p.stayOwnB = p.stayEndB = 0;
            return;
        }
        ResolveSide(p, a, p.rigidbodyA, ref n, out p.stayOwnA);
        p.stayEndA = n;
        ResolveSide(p, b, p.rigidbodyB, ref n, out p.stayOwnB);
        p.stayEndB = n;
    }

    private static void ResolveSide(ContactPair p, Collider self, Rigidbody? selfBody, ref int n, out int ownEnd)
    {
        var go = self.gameObject;
        if (self.destroyed || !go.activeInHierarchy) { ownEnd = n; return; }
        AddStayReceivers(p, go, ref n);
        ownEnd = n;
        if (selfBody is not null && !selfBody.destroyed && !ReferenceEquals(selfBody.gameObject, go)) AddStayReceivers(p, selfBody.gameObject, ref n);
    }

    /// <summary>The whole list, from its start, so a place in the kept list is a place in the object's list.</summary>
    private static void AddStayReceivers(ContactPair p, GameObject go, ref int n)
    {
        var list = go.contactReceivers;
        if (list == null || go.stayReceivers == 0) return;
        if (p.stayReceivers.Length < n + list.Count) Array.Resize(ref p.stayReceivers, Math.Max(p.stayReceivers.Length * 2, n + list.Count));
        for (int i = 0; i < list.Count; i++) p.stayReceivers[n++] = list[i];
    }

    /// <summary>A hook changed the scene after A's receiver k had its stay: the rest of the pair the long way.</summary>
    /// <remarks>The colliders come from the caller: a hook that ends the pair outright (a query takes the change
    /// in at once) has cleared the pair's own fields, and A's remaining receivers still get this pass's stay.</remarks>
    private void ResumeStayA(ContactPair p, int serial, int k, Collider a, Collider b, Rigidbody? ra, Rigidbody? rb)
    {
        var go = a.gameObject;
        if (k < p.stayOwnA)
        {
            SendFrom(go.contactReceivers!, k + 1, ContactHook.TriggerStay, b);
            if (ra is not null && !ra.destroyed && !ReferenceEquals(ra.gameObject, go)) SendTo(ra.gameObject, ContactHook.TriggerStay, b);
        }
        else SendFrom(ra!.gameObject.contactReceivers!, k - p.stayOwnA + 1, ContactHook.TriggerStay, b);
        if (p.serial != serial || p.index < 0) return;
        DeliverTrigger(b, rb, a, ContactHook.TriggerStay);
    }

    /// <summary>The same for B's receiver k.</summary>
    private void ResumeStayB(ContactPair p, int k, Collider a, Collider b, Rigidbody? rb)
    {
        var go = b.gameObject;
        if (k < p.stayOwnB)
        {
            SendFrom(go.contactReceivers!, k - p.stayEndA + 1, ContactHook.TriggerStay, a);
            if (rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go)) SendTo(rb.gameObject, ContactHook.TriggerStay, a);
        }
        else SendFrom(rb!.gameObject.contactReceivers!, k - p.stayOwnB + 1, ContactHook.TriggerStay, a);
    }
}
