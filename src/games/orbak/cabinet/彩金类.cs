using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>Shows the jackpot value as sprite digits in every jackpot text of the scene.</summary>
public sealed class 彩金类 : Component
{
    /// <summary>The first jackpot display that woke.</summary>
    public static 彩金类? Instance { get; private set; }

    /// <summary>Jackpot flags, all set at construction.</summary>
    public bool[] JKP = [true, true, true, true, true, true];

    /// <summary>Game time of the component's first frame.</summary>
    public float tim;

    /// <summary>The jackpot texts of the scene.</summary>
    public List<Text?> 彩金 = new();

    protected override void Awake()
    {
        if (Instance is not { IsDestroyed: false }) Instance = this;
    }

    protected override void Start() => tim = (float)Engine.Time.Elapsed;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Every jackpot text is enabled and shows <paramref name="JKnum"/>; a negative value empties them.</summary>
    public void 彩金显示(int JKnum)
    {
        var text = NumberToSpriteText(JKnum);
        foreach (var t in 彩金)
        {
            if (t is not { IsDestroyed: false }) continue;
            t.Enabled = true;
            t.Value = text;
        }
    }

    /// <summary>Sets one jackpot flag per jackpot text, from the first.</summary>
    public void 彩金开始()
    {
        for (var i = 0; i < 彩金.Count && i < JKP.Length; i++) JKP[i] = true;
    }

    public static string NumberToSpriteText(int number) => 倒计时.NumberToSpriteText(number);

    /// <summary>The number spelled by the decimal digits of a text, in order; 0 when there are none.</summary>
    public static int SpriteTextToNumber(string? spriteText) => 倒计时.SpriteTextToNumber(spriteText);
}
