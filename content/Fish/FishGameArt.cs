using Content.Packs;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fish;

/// <summary>
/// A fish game pack's catalogue pictures, drawn into the pack under the names the table's catalogue loads
/// at their native sizes (under "1/image/"): backgrounds, cannon looks, every fish frame, muzzle flashes,
/// bullets by look and seat, nets, coins and rings; and the first pictures the templates show.
/// </summary>
internal sealed class FishGameArt
{
    public readonly PackAssets A;
    public readonly FishPackGame Game;
    public readonly Sprite[] Backgrounds;
    public readonly Sprite[] Cannons;
    public readonly Dictionary<int, Sprite> FirstSwim = new();
    public readonly Sprite[] Coins;
    public readonly Sprite[] Rings;
    public readonly Sprite[] Flashes;
    public readonly Sprite FirstBullet;
    public readonly Sprite FirstNet;
    public readonly Sprite Ingot;

    /// <param name="beforeCoins">the game's own pictures, drawn after the nets</param>
    public FishGameArt(PackAssets a, FishPackGame game, Action<FishGameArt>? beforeCoins = null)
    {
        A = a;
        Game = game;
        Backgrounds = Enumerable.Range(1, 3).Select(n => Raw($"1/image/bg/GameBG_{n}.png", FishArt.Background(n))).ToArray();
        Cannons = Enumerable.Range(0, game.CannonLevels)
            .Select(level => Raw($"1/image/battery/Battery_{level + game.FirstCannon}.png", FishArt.Cannon(level))).ToArray();
        foreach (var kind in FishFigures.Kinds)
        {
            if (!game.FrameCounts.TryGetValue(kind.Id, out var counts)) continue;
            for (var i = 0; i < counts.Swim; i++)
            {
                var s = Raw($"1/image/fish/{kind.Id}/Fish_{kind.Id}_0_{i}.png", FishFigures.Frame(kind, 0, i, counts));
                if (i == 0) FirstSwim[kind.Id] = s;
            }
            for (var i = 0; i < counts.Death; i++) Raw($"1/image/fish/{kind.Id}/Fish_{kind.Id}_1_{i}.png", FishFigures.Frame(kind, 1, i, counts));
        }
        Flashes = Enumerable.Range(0, 5).Select(n => Raw($"1/image/flower/BatteryFlower_{n}.png", FishArt.Flash(n))).ToArray();
        Sprite? firstBullet = null;
        for (var look = 1; look <= game.BulletLooks; look++)
        for (var seat = 0; seat < 4; seat++)
        for (var i = 0; i < 2; i++)
        {
            var s = Raw($"1/image/bullet/Bullet_{look}_{seat}_{i}.png", FishArt.Bullet(look, seat, i));
            firstBullet ??= s;
        }
        FirstBullet = firstBullet!;
        Sprite? firstNet = null;
        for (var look = 1; look <= 5; look++)
        for (var i = 0; i < 4; i++)
        {
            var s = Raw($"1/image/net/Net_{look}_{i}.png", FishArt.Net(look, i));
            firstNet ??= s;
        }
        FirstNet = firstNet!;
        beforeCoins?.Invoke(this);
        Coins = Enumerable.Range(1, 7).Select(n => Raw($"1/image/coin/Coins_{n}.png", FishArt.Coin(n))).ToArray();
        Rings = Enumerable.Range(0, game.Rings).Select(n => Raw($"1/image/circle/Circle_{n}.png", FishArt.Ring(n))).ToArray();
        Ingot = A.Picture("1/image/ui/sycee.png", 200, 200, DrawIngot);
    }

    /// <summary>A gold ingot: a boat-shaped base with a round crown, in the middle of its square.</summary>
    private static void DrawIngot(SKCanvas c)
    {
        using var glow = Fill(new SKColor(0xFF, 0xE0, 0x82, 70));
        c.DrawCircle(100, 104, 70, glow);
        using var gold = Fill(new SKColor(0xFF, 0xC1, 0x07));
        using var rim = Stroke(new SKColor(0xB2, 0x6A, 0x00), 4);
        using var boat = new SKPath();
        boat.MoveTo(40, 96);
        boat.CubicTo(60, 100, 140, 100, 160, 96);
        boat.LineTo(142, 136);
        boat.CubicTo(120, 146, 80, 146, 58, 136);
        boat.Close();
        c.DrawPath(boat, gold);
        c.DrawPath(boat, rim);
        c.DrawOval(new SKRect(70, 70, 130, 112), gold);
        c.DrawOval(new SKRect(70, 70, 130, 112), rim);
        using var shine = Fill(new SKColor(0xFF, 0xF8, 0xE1));
        c.DrawOval(new SKRect(84, 78, 104, 90), shine);
    }

    /// <summary>A picture already drawn as PNG bytes, put into the pack under its name.</summary>
    public Sprite Raw(string relative, byte[] png) => A.Encoded(relative, png);
}
