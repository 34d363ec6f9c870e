/// <summary>Event names of the named event bus.</summary>
public static class GlobalMessageConst
{
    public const string ACTIVEBYURL = "ActiveByUrl";

    /// <summary>Broadcast when every part of a game's pack is on disk; the argument array holds this name.</summary>
    public const string ASSETBUNDLEDOWNLOADFINISH = "AssetBundleDownloadFinish";
}
