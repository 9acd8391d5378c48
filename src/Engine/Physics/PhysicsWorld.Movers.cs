using System.Numerics;

namespace Herdlands.Engine;

// The colliders that ride in the body grid, and the static grid kept whole when colliders leave.
public sealed partial class PhysicsWorld
{
    // Colliders carried by a body, or still ones that moved since the statics were last gathered, as bits by slot
    // and, made from the bits when they changed, a list in slot order: the passes of every step over them (the body
    // grid, the ground candidates) visit no still collider, in the same order as a walk over every slot.
    ulong[] moverBits = new ulong[64];
    int[] moverSlots = new int[256];
    int moverCount;
    bool moverListStale;

    static bool IsMover(Collider c) => c.body != null || c.mobile;

    void SetMover(int slot, bool on)
    {
        int w = slot >> 6;
        if (w >= moverBits.Length)
        {
            if (!on) return;
            Array.Resize(ref moverBits, Math.Max(w + 1, moverBits.Length * 2));
        }
        ulong bit = 1UL << (slot & 63);
        if (((moverBits[w] & bit) != 0) == on) return;
        moverBits[w] ^= bit;
        moverListStale = true;
    }

    /// <summary>The slots of the movers, lowest first. Valid until a collider joins or leaves or a still one moves.</summary>
    ReadOnlySpan<int> Movers()
    {
        if (moverListStale)
        {
            int n = 0;
            int words = (colliders.Count + 63) >> 6;
            for (int w = 0; w < words && w < moverBits.Length; w++)
            {
                ulong bits = moverBits[w];
                while (bits != 0)
                {
                    if (n == moverSlots.Length) Array.Resize(ref moverSlots, n * 2);
                    moverSlots[n++] = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                }
            }
            moverCount = n;
            moverListStale = false;
        }
        return new ReadOnlySpan<int>(moverSlots, 0, moverCount);
    }

    // Transforms of colliders that changed since the shapes were last brought up to date (see Transform.MarkDirty).
    readonly List<Transform> movedTransforms = new();

    internal void NoteMoved(Transform t) => movedTransforms.Add(t);

    /// <summary>
    /// A still collider is chained on its transform, which then notes its moves; one riding in the body grid is asked
    /// every time anyway and is not (so a body's move every step notes nothing).
    /// </summary>
    static void SetStill(Collider c, bool still)
    {
        if (c.chained == still) return;
        c.chained = still;
        var t = c.Transform;
        if (still) { c.nextOnTransform = t.firstCollider; t.firstCollider = c; return; }
        if (t.firstCollider == c) t.firstCollider = c.nextOnTransform;
        else
            for (var p = t.firstCollider; p != null; p = p.nextOnTransform)
                if (p.nextOnTransform == c) { p.nextOnTransform = c.nextOnTransform; break; }
        c.nextOnTransform = null;
    }

    /// <summary>For a walk through colliders by slot: the collider a dozen ahead, then its object, then its transform.</summary>
    void AheadOfSlots(ReadOnlySpan<int> slots, int i)
    {
        int n = slots.Length;
        if (i + 12 < n) Prefetch.Lines(colliders[slots[i + 12]], 5);
        if (i + 8 < n) Prefetch.Lines(colliders[slots[i + 8]].Owner, 2);
        if (i + 4 < n) Prefetch.Lines(colliders[slots[i + 4]].Owner.Transform, 3);
    }

    /// <summary>True when the collider's entries in the static grid are current (it is in the grid under its slot).</summary>
    bool InStaticGrid(Collider c) => staticBuilt && !staticDirty && c.body == null && !c.mobile && c.gridKind == 2;

    /// <summary>A still collider leaving the world: out of the static grid or the large statics, without a rebuild.</summary>
    void LeaveStaticGrid(Collider c, int slot)
    {
        if (IsMover(c) || c is TerrainCollider) return;
        if (staticCount > 0) staticCount--;
        if (InStaticGrid(c)) staticGrid.Drop(c.cx0, c.cz0, c.cx1, c.cz1, slot);
        else if (c.gridKind == 4) staticLarge.Remove(c);
    }
}
