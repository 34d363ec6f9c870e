/*
 * Loads the water sprites once at start and then advances an Image on the same object through
 * them, using accumulated fixed-step time and wrapping at the list's own length.
 */
using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>The table's water caustics: 32 frames, one every 0.1 s, round and round.</summary>
public class Fenla_Water : Actor2D
{
    public Image? Img_Water;
    public float ChangeTime;
    public List<Sprite?> Water = new();
    public int Now;

    protected override void MyInit() { }

    protected override void Start()
    {
        Img_Water = GetComponent<Image>();
        Water = Fenla_Load.LoadWater().ToList();
    }

    protected override void FixedUpdate()
    {
        ChangeTime += Time.DeltaTime;
        // An empty list has to leave here, because the modulo below would divide by zero.
        if (ChangeTime <= 0.1f || Water.Count == 0) return;
        ChangeTime = 0;
        Now = (Now + 1) % Water.Count;
        if (Img_Water is not null) Img_Water.Sprite = Water[Now];
    }
}
