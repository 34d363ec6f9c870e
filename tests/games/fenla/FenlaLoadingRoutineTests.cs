/*
 * Runs the loading routines frame by frame against a real controller and its loading bar, and
 * counts the frames each one takes. The constructor builds the scene and puts a game pack of 50
 * assets into slot 1, from which the routines collect and load. The pack slots, the path list and
 * the installed mark are static in MyResources, so one routine's result decides what the next one
 * does.
 */
using Assets.Code;
using Assets.Code.Fenla;
using Engine;
using Tests.Foundation;

namespace Tests.Games.Fenla;

/// <summary>The store's loading routines of a room entry with the controller's loading bar.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class FenlaLoadingRoutineTests : FenlaSceneTest
{
    private readonly Fenla_Game_Main _main;
    private readonly Fenla_LoadGameLayout _bar;

    public FenlaLoadingRoutineTests()
    {
        FenlaScreens.PrepareSelect();
        _main = Canvas.Object.AddComponent<Fenla_Game_Main>();
        World.Step(Frame);
        // Read only after one frame has been stepped, so that the new controller has had its
        // start.
        _bar = _main.fenla_loadLayout!;
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes(39), "game"); // 50 assets
    }

    /// <summary>
    /// Runs a routine to its end and returns the frames it needed. A routine that finishes while
    /// being started gives 0, and the limit of 100 turns an endless one into a failure.
    /// </summary>
    private int Frames(System.Collections.IEnumerator body)
    {
        var routine = World.StartRoutine(body);
        var frames = 0;
        while (routine.IsRunning)
        {
            World.Step(Frame);
            frames++;
            Assert.True(frames < 100);
        }
        return frames;
    }

    [Fact]
    public void The_bar_listens_once_then_twice_and_each_report_reaches_it_per_registration()
    {
        Assert.Equal(1, Frames(MyResources.AddListenNeed()));
        Assert.Equal(50, MyResources.allAsset!.Length);
        Assert.Equal(1, Frames(MyResources.AddListenNeed())); // a listener is there: no second one
        Assert.Equal(1, Frames(MyResources.InitGameLayout(_main)));

        for (var i = 0; i < 30; i++) MyResources.LoadAsset<string>(FenlaScreens.Root + "1/data/0.txt", 1);
        // Each of the 30 loads adds 0.75 / 50 per registration. With two registrations that is
        // 0.9; a single one would give 0.45.
        Assert.Equal(2 * 0.75f * 30 / 50, _bar.setValue, 4);
    }

    [Fact]
    public void The_templates_load_one_a_frame_then_the_bar_fills_a_quarter_a_frame_and_they_count_as_installed()
    {
        // Half full leaves exactly two quarter steps to the end.
        _bar.slider!.Value = 0.5f;
        var frames = Frames(MyResources.InitGame(_main));
        // one frame to collect, seven loads, two quarters
        Assert.Equal(1 + 7 + 2, frames);
        Assert.True(MyResources.isInit);
        Assert.Equal(1f, _bar.slider.Value);
        Assert.Equal(
            new[] { "arrow", "bullet", "circle", "fishcoin", "fishcontroller", "flower", "net", "score", "sycee" },
            MyResources.prefabPathList.Select(GetFileCommon.GetFileNameWithoutExtension));
        Assert.Equal(0, Frames(MyResources.InitGame(_main))); // installed: ends at once
        Assert.Equal(0, Frames(MyResources.InitGameLayout(_main)));
    }

    [Fact]
    public void With_the_bar_already_full_the_last_step_marks_the_templates_installed_in_its_own_frame()
    {
        _bar.slider!.Value = 1f;
        // No fill frames are added here: one to collect and seven loads.
        Assert.Equal(1 + 7, Frames(MyResources.InitGame(_main)));
        Assert.True(MyResources.isInit);
    }

    [Fact]
    public void A_second_entry_finds_the_same_templates_at_positions_one_to_seven()
    {
        _bar.slider!.Value = 1f;
        Frames(MyResources.InitGame(_main));
        // ToList takes a copy, as the path list grows during the second entry.
        var first = MyResources.prefabPathList.Take(8).ToList();
        MyResources.Dispose(1);
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes(39), "game");
        Frames(MyResources.InitGame(_main));
        // Twice nine: the second entry appends its paths behind the first ones, so the front
        // positions keep their templates.
        Assert.Equal(18, MyResources.prefabPathList.Count);
        Assert.Equal(first, MyResources.prefabPathList.Take(8));
        Assert.True(MyResources.isInit);
    }

    [Fact]
    public void A_loaded_game_pack_goes_into_its_slot_and_the_download_fill_stops()
    {
        // Empties the slot filled by the constructor, so that a pack found there afterwards must
        // come from the routine.
        MyResources.Dispose(1);
        FenlaScreens.CacheGamePack();
        var routine = _main.StartRoutine(_main.LoadAssetsBundle(1));
        StepUntil(() => !routine.IsRunning);
        Assert.NotNull(MyResources.BUNDLE[1]);
        _bar.slider!.Value = 0.3f;
        // A whole second gives any fill still running ample time to move the bar away from 0.3.
        World.Step(1f);
        Assert.Equal(0.3f, _bar.slider.Value); // nothing drives the bar any more
    }
}
