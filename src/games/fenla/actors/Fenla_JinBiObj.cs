using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>
/// A coin pile beside a seat: a stack of coin images copied from the template coin, the top five
/// landing one after another through the landing frames, then the amount label on top.
/// </summary>
public class Fenla_JinBiObj : Component
{
    public const string PoolName = "JinBiPool";

    public Fenla_FenShu? fenla_fenshu;

    /// <summary>The landing frames of one coin.</summary>
    public Sprite?[] sprites = [];

    /// <summary>The template coin image, copied for every coin of the pile.</summary>
    public SceneObject? item;

    /// <summary>The coin images made so far, bottom first.</summary>
    public List<Image> items = new();

    public int coinHight = 12;
    public float interval = 0.01f;
    public bool isPlay;
    public float surplusInterval;
    public int imageIndex;
    public int spriteIndex;
    public int showNum;

    /// <summary>The seat of the pile.</summary>
    public int MMM;

    /// <summary>Builds a pile of <paramref name="num"/> coins labelled <paramref name="fenshu"/>; a pile still landing ignores it. <paramref name="waitTime"/> is not read.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void InitJinBi(int num, int time, decimal fenshu, float waitTime, int mmm)
    {
        if (isPlay) return;
        MMM = mmm;
        Transform.LocalScale = new Vector3(0.45f);
        foreach (var coin in items) coin.Object.SetActive(false);
        fenla_fenshu?.Object.SetActive(false);

        if (item is not null)
        {
            while (items.Count < num)
            {
                var copy = SceneObject.Instantiate(item, item.Parent);
                copy.Transform.LocalRotation = Quaternion.Identity;
                copy.Transform.LocalScale = Vector3.One;
                var image = copy.GetComponent<Image>() ?? copy.AddComponent<Image>();
                items.Add(image);
                Place(copy.Transform, new Vector2(0, (items.Count - 1) * coinHight));
            }
        }

        if (fenla_fenshu is not null)
        {
            Place(fenla_fenshu.Transform, new Vector2(0, num * coinHight));
            fenla_fenshu.SetFenshu(time, fenshu);
        }

        surplusInterval = 0;
        imageIndex = 0;
        spriteIndex = 0;
        showNum = num;

        if (num > 5)
        {
            var last = sprites.Length > 0 ? sprites[^1] : null;
            for (var k = 0; k <= num - 6 && k < items.Count; k++)
            {
                items[k].Object.SetActive(true);
                items[k].Sprite = last;
                items[k].SetNativeSize();
            }
            imageIndex = num - 5;
        }
        isPlay = true;
    }

    private static void Place(Transform t, Vector2 at)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = at;
        else t.LocalPosition = new Vector3(at, 0);
    }

    protected override void Update()
    {
        if (!isPlay) return;
        if (imageIndex >= showNum || imageIndex >= items.Count)
        {
            isPlay = false;
            fenla_fenshu?.Object.SetActive(true);
            return;
        }
        surplusInterval -= Time.DeltaTime;
        if (surplusInterval > 0) return;
        surplusInterval = interval;
        if (spriteIndex < sprites.Length)
        {
            var coin = items[imageIndex];
            if (spriteIndex == 0) coin.Object.SetActive(true);
            coin.Sprite = sprites[spriteIndex];
            coin.SetNativeSize();
            spriteIndex += 1;
        }
        else
        {
            imageIndex += 1;
            spriteIndex = 0;
        }
    }

    protected override void OnDisable() => isPlay = false;

    /// <summary>Ends the pile: out of its seat's row, back to "JinBiPool", parked at (-120, 0, 0); the row closes up.</summary>
    public void StopAndDestory()
    {
        var piles = Fenla_GameLayout.Instance?.Table.Piles;
        piles?.Remove(this);
        Tweens.Kill(Transform);
        SingletonInit<InitPool>.Instance?.Despawner(PoolName, Transform);
        Transform.LocalPosition = new Vector3(-120, 0, 0);
        piles?.setJinBiListTra();
    }
}
