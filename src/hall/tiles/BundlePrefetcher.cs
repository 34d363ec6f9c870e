using Engine;
using Game.Default;

namespace Assets.Code.Default;

/// <summary>
/// The pack prefetcher. It is switched off in this build: no pack is fetched ahead of its tile, and
/// <see cref="CollectUrls"/> only tells what a prefetch would fetch.
/// </summary>
public class BundlePrefetcher : Component
{
    /// <summary>Prefetching is off in this build.</summary>
    public static bool PrefetchDisabled => true;

    /// <summary>The game-switch key of each game id; none where a game has no prefetch.</summary>
    public static readonly List<string?> SwitchKeys =
    [
        "selvat", "poker", "pasik", null, null, null, null, "dorvo", null, null, "fenla", "orbak", "cjselvat",
    ];

    /// <summary>Called once every pack list is stored. Prefetching is off in this build, so nothing runs.</summary>
    public static void StartPrefetch()
    {
    }

    /// <summary>
    /// The load address of every part of every game that has an update name, a switch key and its switch
    /// on, in game and part order. A game without a stored part count counts 3 parts (the animal wheel 2).
    /// </summary>
    public static List<string> CollectUrls()
    {
        var urls = new List<string>();
        for (var game = 0; game < Config.UPDATE_GAME_NAME.Length; game++)
        {
            if (string.IsNullOrEmpty(Config.UPDATE_GAME_NAME[game])) continue;
            var key = game < SwitchKeys.Count ? SwitchKeys[game] : null;
            if (string.IsNullOrEmpty(key) || !GameSwitches.IsEnabled(key)) continue;
            var parts = GlobalPlayerPrefsUtils.Instance.GetGameDownPackageNum(game);
            if (parts <= 0) parts = game == 11 ? 2 : 3;
            for (var part = 0; part < parts; part++) urls.Add(Context.GetGameLoadPath(game, part));
        }
        return urls;
    }
}
