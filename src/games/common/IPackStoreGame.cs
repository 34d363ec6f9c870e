/// <summary>How a game's resource store names itself: its registry group, its pack folder and its packs in messages.</summary>
public interface IPackStoreGame
{
    /// <summary>The game's group of the hall's asset registry ("Game_Fenla").</summary>
    static abstract string Group { get; }

    /// <summary>The folder of the game's assets inside its packs ("Assets/UIAssets/Game_Fenla/").</summary>
    static abstract string AssetFolder { get; }

    /// <summary>How messages name the packs ("the Fenla packs").</summary>
    static abstract string PacksName { get; }

    /// <summary>How messages name one pack ("Fenla").</summary>
    static abstract string PackName { get; }
}
