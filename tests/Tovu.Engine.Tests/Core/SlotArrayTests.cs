/*
 * Exercises SlotArray, which keeps records packed and tells each record its slot through MovedTo,
 * so that an owner outside the array can find its record again. Filled builds an array with
 * lettered owners, Names reads the order back as a string, and AssertOwnersFindTheirRecords checks
 * that owners and slots agree. Further tests cover refused slots, removal during a walk,
 * references left in freed slots and allocation.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Core;

public class SlotArrayTests
{
    /// <summary>What finds a record by its slot, as a collider or an agent does.</summary>
    sealed class Owner(string name)
    {
        public readonly string name = name;
        public int slot = -1;
        public int moves;
    }

    /// <summary>
    /// The record is a struct, so the slot is written to the Owner it refers to; a slot kept in the
    /// record itself would not be visible to whoever holds the owner.
    /// </summary>
    struct Record : ISlotRecord
    {
        public Owner owner;
        public int payload;

        public readonly void MovedTo(int slot)
        {
            owner.slot = slot;
            owner.moves++;
        }
    }

    /// <summary>
    /// Owners are named from 'a' upward and payloads go up in tens, so a record's origin can be
    /// told from either: the record at index 3 is "d" with payload 30.
    /// </summary>
    static (SlotArray<Record> array, Owner[] owners) Filled(int count, int capacity = 16)
    {
        var array = new SlotArray<Record>(capacity);
        var owners = new Owner[count];
        for (var i = 0; i < count; i++)
        {
            owners[i] = new Owner(((char)('a' + i)).ToString());
            array.Add(new Record { owner = owners[i], payload = i * 10 });
        }
        return (array, owners);
    }

    static string Names(SlotArray<Record> array)
    {
        var names = "";
        foreach (ref readonly var r in array.AsSpan()) names += r.owner.name;
        return names;
    }

    /// <summary>Every record's owner finds it: the owner's slot holds this very record.</summary>
    static void AssertOwnersFindTheirRecords(SlotArray<Record> array)
    {
        for (var i = 0; i < array.Count; i++)
            Assert.Equal(i, array[i].owner.slot);
    }

    [Fact]
    public void Adding_tells_each_record_its_slot_and_growing_keeps_records_and_slots()
    {
        // Five records in room for two force the array to grow while it is being filled.
        var (array, owners) = Filled(5, capacity: 2);
        Assert.Equal(5, array.Count);
        Assert.Equal("abcde", Names(array));
        AssertOwnersFindTheirRecords(array);
        // One move each, from Add alone: growing must not call MovedTo again.
        Assert.All(owners, o => Assert.Equal(1, o.moves));
        Assert.Equal(30, array[3].payload);
    }

    [Theory]
    [InlineData(5, 1, "aecd", "e")]   // from the middle: the last fills the hole
    [InlineData(5, 0, "ebcd", "e")]   // the first
    [InlineData(5, 4, "abcd", "")]    // the last: nothing moves
    [InlineData(1, 0, "", "")]        // the only one
    public void Removing_moves_the_last_record_into_the_slot_and_re_points_only_its_owner(int count, int slot, string after, string moved)
    {
        var (array, owners) = Filled(count);
        var removed = owners[slot];
        array.RemoveAt(slot);
        Assert.Equal(count - 1, array.Count);
        Assert.Equal(after, Names(array));
        AssertOwnersFindTheirRecords(array);
        Assert.Equal(1, removed.moves); // the removed record is not told anything: its owner lets go itself
        // The count of 2 is one call from Add and one from filling the hole. With an empty name in
        // the test data nobody moved, so all owners stay at 1.
        foreach (var o in owners)
            Assert.Equal(o.name == moved ? 2 : 1, o.moves);
        if (moved != "") Assert.Equal((moved[0] - 'a') * 10, array[slot].payload); // the whole record moved
    }

    [Fact]
    public void A_slot_outside_the_records_is_refused_also_one_just_freed()
    {
        var (array, _) = Filled(3);
        array.RemoveAt(2);
        // Slot 2 still lies within the capacity of 16 but past Count, so the check has to be made
        // against Count.
        Assert.Throws<ArgumentOutOfRangeException>(() => array[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => array.RemoveAt(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => array.RemoveAt(-1));
        Assert.Equal(2, array.Count);
    }

    [Fact]
    public void Removing_while_walking_down_from_the_last_slot_visits_every_record_once()
    {
        var (array, _) = Filled(9);
        var visited = "";
        // Walking down works because the record that fills a hole comes from a higher slot, which
        // was already visited. Removing g at slot 6 brings h there, and the next step looks at
        // slot 5. Walking up would skip the record moved into the current slot.
        for (var i = array.Count - 1; i >= 0; i--)
        {
            var owner = array[i].owner;
            visited += owner.name;
            // Remove every other record, the last one and the first one among them.
            if ((owner.name[0] - 'a') % 2 == 0)
            {
                array.RemoveAt(i);
                // RemoveAt does not notify the removed record, so the owner's stale slot is
                // cleared here.
                owner.slot = -1;
            }
        }
        Assert.Equal("ihgfedcba", visited);
        Assert.Equal("hbfd", Names(array));
        AssertOwnersFindTheirRecords(array);
    }

    [Fact]
    public void A_freed_slot_keeps_nothing_alive()
    {
        var array = new SlotArray<Record>();
        var kept = new Owner("kept");
        // A record that stays keeps the array in use, so the removed one sat in slot 1, just past
        // the remaining count.
        array.Add(new Record { owner = kept });
        var gone = AddAndRemove(array);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the owner ends with this method's frame;
    /// inlined, it could live on in the caller and keep the object from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference AddAndRemove(SlotArray<Record> array)
    {
        var owner = new Owner("gone");
        array.Add(new Record { owner = owner });
        array.RemoveAt(array.Count - 1);
        return new WeakReference(owner);
    }

    [Fact]
    public void Once_grown_adding_and_removing_make_no_garbage()
    {
        var (array, owners) = Filled(64, capacity: 4);
        // Emptied before measuring; the room for 64 records has already been made, so the rounds
        // below need no growth.
        for (var i = 0; i < 64; i++) array.RemoveAt(0);
        var before = ThreadAllocations.Mark();
        for (var round = 0; round < 100; round++)
        {
            foreach (var o in owners) array.Add(new Record { owner = o });
            while (array.Count > 0) array.RemoveAt(array.Count / 2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
