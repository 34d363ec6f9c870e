using Engine;

namespace Game.Load;

/// <summary>A loaded pack and how many requests it served.</summary>
public class AssetBundleInfo
{
    public Pack? m_AssetBundle;
    public int m_ReferencedCount;

    public AssetBundleInfo(Pack? assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 0;
    }
}
