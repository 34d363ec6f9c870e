using System.Collections;
using Engine;

namespace Game.FishTable;

/// <summary>
/// A fish table's catalogue filled from the game pack in slot 1 of the game's store
/// <typeparamref name="TStore"/>, through the store's counted loads, one step per frame: the screens, the
/// cannons, the fish frames, the flashes, the bullets, the nets, the game's own steps, the coins, the rings
/// and the clips. Messages name the game as its store names its pack.
/// </summary>
public abstract class StoreTableCatalogue<TStore> : TableCatalogue where TStore : IPackStoreGame
{
    private readonly int _bulletLooks;
    private readonly int _firstCannon;

    /// <param name="lengths">the fish kinds in the order they are loaded, with "swim|death" frame counts</param>
    /// <param name="cannons">the cannon looks</param>
    /// <param name="firstCannon">the number of the first cannon look's picture</param>
    /// <param name="bulletLooks">the bullet looks, numbered from 1</param>
    /// <param name="rings">the ring frames loaded</param>
    protected StoreTableCatalogue((int Kind, string Counts)[] lengths, int cannons, int firstCannon, int bulletLooks, int rings)
        : base(lengths, cannons, rings)
    {
        _firstCannon = firstCannon;
        _bulletLooks = bulletLooks;
    }

    protected override string Game => TStore.PackName;

    protected override Pack? GamePack => GamePacks<TStore>.BUNDLE[1];

    protected override T? LoadCounted<T>(string path) where T : class => GamePacks<TStore>.LoadAsset<T>(path, 1);

    protected override int BulletLooks => _bulletLooks;

    protected override int FirstCannon => _firstCannon;

    /// <summary>The game's own loading steps, a frame each, taken between the nets and the coins.</summary>
    protected virtual IEnumerable<Action> OwnSteps() => [];

    /// <summary>Fills the catalogue from the game pack, one step per frame.</summary>
    public override IEnumerator InitSprite()
    {
        foreach (var step in Steps())
        {
            step();
            yield return null;
        }
    }

    private IEnumerable<Action> Steps()
    {
        yield return LoadScreens;
        yield return LoadCannons;
        yield return LoadFishFrames;
        yield return LoadFlashes;
        yield return LoadBullets;
        yield return LoadNets;
        foreach (var step in OwnSteps()) yield return step;
        yield return LoadCoins;
        yield return LoadRings;
        yield return LoadClips;
    }
}
