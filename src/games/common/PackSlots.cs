using Assets.Code;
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

    /// <summary>
    /// The assets of <paramref name="pack"/> whose file name (without folder and extension) is one of
    /// <paramref name="names"/> in lower case, each with the listed name it matched, in the pack's order.
    /// </summary>
    public static IEnumerable<(string Path, string Name)> Named(Pack pack, IEnumerable<string> names)
    {
        foreach (var path in pack.GetAllAssetNames())
        {
            var file = GetFileCommon.GetFileNameWithoutExtension(path);
            foreach (var name in names)
            {
                if (file == name.ToLowerInvariant()) yield return (path, name);
            }
        }
    }

    /// <summary>
    /// Appends to <paramref name="list"/> the template paths under <paramref name="folder"/> (in the
    /// asset-name order) of <paramref name="allAsset"/> whose file names are in <paramref name="names"/>.
    /// </summary>
    public static List<string> CollectPaths(string[] allAsset, string folder, IEnumerable<string> names, List<string> list)
    {
        foreach (var path in GetFileCommon.BackPathInSameFile(allAsset, folder.ToLowerInvariant(), true))
        {
            var file = GetFileCommon.GetFileNameWithoutExtension(path);
            foreach (var name in names)
            {
                if (file == name.ToLowerInvariant()) list.Add(path);
            }
        }
        return list;
    }
}
