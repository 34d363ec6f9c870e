using Assets.Code.Poker;
using Engine;
using Engine.Platform;
using Engine.Window;
using PokerMachine;
using SkiaSharp;
using Packs = Content.Poker.PokerPacks;

namespace Tests.Window;

/// <summary>
/// Draws the poker machine screen of the built packs in a real window and checks the picture. With the
/// variable POKER_SCREENSHOT set to a file path, the picture is kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PokerMachineScreenshotTests
{
    public PokerMachineScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_machine_screen_draws_its_table_cards_pay_table_and_buttons()
    {
        var shot = ShotPath.Of("POKER_SCREENSHOT", "poker", out var kept);
        var world = World.Reset();
        Platform.UseFakes();
        Poker_MyResources.AllDispose();
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            Poker_MyResources.BUNDLE[1] = Pack.LoadFromMemory(Packs.GamePart(), "1_1.p");
            Poker_MyResources.BUNDLE[2] = Pack.LoadFromMemory(Packs.ScenePart(), "1_2.p");
            var runner = new SceneObject("runner").AddComponent<Runner>();
            runner.StartRoutine(Poker_MyResources.InitGame());
            for (var i = 0; i < 30 && !Poker_MyResources.isInit; i++) Assert.True(host.RunFrame());
            Assert.True(Poker_MyResources.isInit);
            Poker_MyResources.LoadAsset<Template>(Packs.SceneTemplatePath, 2)!.Instantiate();
            for (var i = 0; i < 40; i++) Assert.True(host.RunFrame());
            Assert.NotNull(Control.Instance);
            host.RequestScreenshot(shot);
            host.RunFrame();
            host.RunFrame();

            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            // the 1920 x 1080 reference is drawn at two thirds; y runs down in the picture
            SKColor At(float x, float y) => bitmap.GetPixel((int)(640 + x * 2 / 3f), (int)(360 - y * 2 / 3f));
            static bool Near(SKColor c, int r, int g, int b) => Math.Abs(c.Red - r) <= 20 && Math.Abs(c.Green - g) <= 20 && Math.Abs(c.Blue - b) <= 20;
            Assert.True(Near(At(80, -520), 13, 82, 46), $"the felt: {At(80, -520)}");
            Assert.True(Near(At(330, -490), 191, 26, 26), $"the start button: {At(330, -490)}");
            // the card slots show the idle back's picture, not a white box
            var card = At(-460, -110 - 60);
            Assert.False(Near(card, 255, 255, 255), $"a card slot: {card}");
            Assert.False(Near(card, 13, 82, 46), $"a card slot: {card}");
        }
        finally
        {
            PokerMachine.Game.Settings = null;
            Poker_RoomSelect.DestroyMachineSingletons();
            foreach (var o in world.Roots.ToArray()) SceneObject.DestroyImmediate(o);
            Poker_MyResources.AllDispose();
            host.Dispose();
            if (!kept) File.Delete(shot);
        }
    }

    private sealed class Runner : Component;
}
