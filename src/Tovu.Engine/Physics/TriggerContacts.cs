using System.Runtime.InteropServices;

namespace Tovu.Engine.Physics;

/// <summary>
/// The set of current trigger contacts and its change from one physics step to the next. Each step
/// marks the overlapping pairs it finds; pairs not marked have ended. A contact remembers the
/// registration number each collider had when it began (a collider gets a new number every time it
/// is switched on), so a side that was switched off, or off and on again, is recognised and skipped.
/// </summary>
sealed class TriggerContacts
{
    struct Contact
    {
        public long key;
        public Collider a, b;
        public int aId, bId, stamp;
    }

    // Sized for a battle's worth of contacts at once, so they do not grow in the middle of a fight.
    readonly Dictionary<long, Contact> _live = new(1024);
    readonly List<Contact> _entered = new(256);
    readonly List<Contact> _ended = new(256);
    readonly Hosting.App _app;
    int _stamp;

    public TriggerContacts(Hosting.App app) => _app = app;

    public int Count => _live.Count;

    public void BeginStep() => _stamp++;

    /// <summary>Records that the two colliders overlap in this step.</summary>
    public void Touch(Collider x, Collider y)
    {
        var (a, b) = x.contactId < y.contactId ? (x, y) : (y, x);
        var key = Key(a.contactId, b.contactId);
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(_live, key, out var exists);
        if (exists)
        {
            c.stamp = _stamp;
            return;
        }
        c = new Contact { key = key, a = a, b = b, aId = a.contactId, bId = b.contactId, stamp = _stamp };
        _entered.Add(c);
    }

    /// <summary>Drops the contacts not seen in this step, then sends the exits and the enters.</summary>
    public void EndStep()
    {
        foreach (var pair in _live)
            if (pair.Value.stamp != _stamp) _ended.Add(pair.Value);
        foreach (var c in _ended) _live.Remove(c.key);

        // Callbacks may switch colliders off or on; every side is checked just before its call.
        for (var i = 0; i < _ended.Count; i++)
        {
            var c = _ended[i];
            if (c.a.contactId == c.aId) ObjectMessages.Send(_app, c.a.gameObjectRef, ObjectMessage.TriggerExit, c.b);
            if (c.b.contactId == c.bId) ObjectMessages.Send(_app, c.b.gameObjectRef, ObjectMessage.TriggerExit, c.a);
        }
        for (var i = 0; i < _entered.Count; i++)
        {
            var c = _entered[i];
            if (c.a.contactId != c.aId || c.b.contactId != c.bId)
            {
                // Switched off by an earlier callback of this step before anyone heard of the contact.
                _live.Remove(c.key);
                continue;
            }
            ObjectMessages.Send(_app, c.a.gameObjectRef, ObjectMessage.TriggerEnter, c.b);
            if (c.b.contactId == c.bId) ObjectMessages.Send(_app, c.b.gameObjectRef, ObjectMessage.TriggerEnter, c.a);
        }
        _ended.Clear();
        _entered.Clear();
    }

    /// <summary>After a scene unload: contacts with colliders that left the world end without a call.</summary>
    public void DropDeparted()
    {
        foreach (var pair in _live)
            if (pair.Value.a.contactId != pair.Value.aId || pair.Value.b.contactId != pair.Value.bId) _ended.Add(pair.Value);
        foreach (var c in _ended) _live.Remove(c.key);
        _ended.Clear();
        _entered.Clear();
    }

    public bool Has(Collider x, Collider y) =>
        x.contactId != 0 && y.contactId != 0 && _live.ContainsKey(Key(Math.Min(x.contactId, y.contactId), Math.Max(x.contactId, y.contactId)));

    static long Key(int lo, int hi) => ((long)lo << 32) | (uint)hi;
}
