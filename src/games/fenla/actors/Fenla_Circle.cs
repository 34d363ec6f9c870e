using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The ring around a ring fish at the Fenla table: 45 units left of the fish, showing its first frame.</summary>
public class Fenla_Circle : TableRingActor
{
    protected override FishGameKit Kit => FenlaKit.Instance;

    public override void Init(TableFishActor fish)
    {
        Rotation = fish.Rotation;
        SetPosition(fish.X - 45, fish.Y);
        TakeFrames();
        if (GetComponent<Image>() is { } image)
        {
            image.SetNativeSize();
            if (Circle.Count > 0) image.Sprite = Circle[0];
        }
    }

    protected override void FixedUpdate()
    {
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.1f) return;
        ChangeTime = 0;
        // the ring keeps its frame while its fish lives
        ShowFrame(Now);
    }
}
