using Engine;
using Engine.UI;

/// <summary>A sprite flip-book: its object's image shows the next frame every tenth of a second.</summary>
public class AnimatePlay : Component
{
    /// <summary>Seconds between two frames.</summary>
    private const float Interval = 0.1f;

    public Sprite[] AniSpr = [];
    public Image? SprImage;
    public float ChangeTime;
    public int Now;

    protected override void Start() => SprImage = GetComponent<Image>();

    protected override void FixedUpdate()
    {
        ChangeTime += Time.FixedDeltaTime;
        if (!(ChangeTime > Interval)) return;
        // what gathered past the interval is dropped
        ChangeTime = 0;
        Now++;
        if (Now >= AniSpr.Length) Now = 0;
        SprImage!.Sprite = AniSpr[Now];
    }
}
