using Assets.Scritp.Game_Pasik;
using SkiaSharp;
using Tests.Games.Common.Table;
using static Tests.Games.Common.Table.FishSceneHost;

namespace Tests.Window;

/// <summary>
/// Draws the Pasik scene from its packs in a real window: the room list, the table with fish of every kind,
/// and a capture on its way into the seat's bubble. The table runs against a stand-in server on the
/// hand-driven clock; each picture is checked where it matters. With the variable PASIK_SCREENSHOT set to a
/// folder, the pictures are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PasikTableScreenshotTests
{
    public PasikTableScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_room_list_the_table_and_a_capture_into_the_bubble_are_drawn()
    {
        using var scene = new FishSceneHost(FishGame.Pasik);
        using var shots = new FieldShots("PASIK_SCREENSHOT", "pasik", 1920, 1080);
        SKBitmap Shot(string name) => shots.Shot(name);
        static (int R, int G, int B) At(SKBitmap b, float x, float y) => FieldShots.At(b, x, y);

        using (var rooms = Shot("rooms"))
        {
            // the four room cards stand in the middle row, apart from the backdrop beside them
            for (var level = 0; level < 4; level++) Assert.NotEqual(At(rooms, 300 + level * 440, 480), At(rooms, 40, 700));
        }

        scene.EnterRoom(1);
        scene.Seats(1_250_000, (2, 860_000, 99));
        scene.AddFish(Enumerable.Range(0, 21).Select(kind => FishRecord(kind, 100 + kind, 180 + kind % 7 * 260, 300 + kind / 7 * 230, angle: kind % 2 * 180, speed: 12)).ToArray());
        scene.Run(0.5);
        var table = scene.TableAs<Pasik_GameLayout>();
        using (var picture = Shot("table"))
        {
            var first = table.AllFish[0];
            Assert.NotEqual(At(picture, 60, 540), At(picture, first.X, first.Y));
        }

        var fish = table.AllFish.Single(f => f.ID == 10);
        scene.Apply(30008, Batch(1_320_000, 1000, Kill(0, fish.Code, 72_000)));
        scene.Run(0.9);
        using (var picture = Shot("capture"))
        {
            // on its way to seat 0's bubble spot (305, 62), and drawn there in its bubble
            Assert.True(fish.X < 700 && fish.Y < 300, $"the fish is at ({fish.X}, {fish.Y})");
            Assert.NotEqual(At(picture, 960, 700), At(picture, fish.X, fish.Y));
        }
    }
}
