using Engine;

/// <summary>
/// The slot handling the games' resource stores share: each store keeps its packs in a fixed array of
/// slots and names itself in the messages (such as "the Fenla packs").
/// </summary>
internal static class PackSlots
{
    /// <summary>Throws when <paramref name="id"/> is not a slot of <paramref name="slots"/>.</summary>
    public static void Check(Pack?[] slots, int id, string packs)
    {
        if (id < 0 || id >= slots.Length)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"{packs} have slots 0 to {slots.Length - 1}");
    }

    /// <summary>The pack held in a slot; throws when the slot is out of range or holds none.</summary>
    public static Pack Loaded(Pack?[] slots, int id, string packs, string pack)
    {
        Check(slots, id, packs);
        return slots[id] ?? throw new InvalidOperationException($"{pack} pack slot {id} is not loaded");
    }

    /// <summary>Unloads the pack held in a slot with every object loaded from it and empties the slot.</summary>
    public static void Unload(Pack?[] slots, int id)
    {
        if (slots[id] is not { } pack) return;
        pack.Unload(true);
        slots[id] = null;
    }
}
