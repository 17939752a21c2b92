using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Platform;

/// <summary>
/// Fills the 2D world's own pool of contact objects up front. The world makes a contact for every pair of shapes
/// whose boxes start to overlap and pools it when they part, but it starts with an empty pool: without this, the
/// first time a run reaches a new number of overlapping pairs (the ball rolling into a new part of the course)
/// a contact is allocated in the middle of a fixed step. The world takes pooled contacts in the same order it would
/// make new ones, and resets them the same way, so the simulation is unchanged.
/// </summary>
internal static class ContactReserve
{
    /// <summary>
    /// Contacts pooled when a world is made: a level in play keeps at most about 50 pairs overlapping at once
    /// (the ball, the helpers and enemies near it, the pieces at rest against each other), with room to spare.
    /// </summary>
    public const int Count = 128;

    public static void Fill(AWorld world, int count)
    {
        try
        {
            var pool = PoolHead(world.ContactManager);
            for (int i = 0; i < count; i++)
            {
                var c = NewContact(null, 0, null, 0);
                SetNext(c, pool.Next);
                SetNext(pool, c);
            }
        }
        catch (MissingMemberException)
        {
            // A version of the engine laid out differently: it allocates its contacts as it goes, as before.
        }
    }

    // The pool and the contact's constructor are the engine's internals; the accessors bind to them by name.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolHead(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact? next);
}
