/*
 * Checks the poker resource store, from packs in its slots to assets looked up by key, and two
 * users of those packs: the scene loader and the sound player. Slot puts an in-memory pack
 * straight into BUNDLE, which must happen before InitSelect, InitGame or a loader reads it. Slot 0
 * holds the selection pack, 1 the game pack and 2 the scene pack. The store is static, so it is
 * emptied before and after each test.
 */
using System.Collections;
using Assets.Code.Default;
using Assets.Code.Poker;
using Engine;
using Engine.Audio;
using Engine.UI;
using PokerMachine;
using Tests.Engine;

namespace Tests.Games.Poker;

/// <summary>The poker resource store: registry keys of the packs' assets, paced registration, lookups and release.</summary>
public sealed class Poker_MyResourcesTests : EngineTest
{
    private const string Root = PokerPacks.Main + "1/image/";

    /// <summary>
    /// Read before the constructor body changes the flag, so that Dispose can put back what other
    /// tests had.
    /// </summary>
    private readonly bool _hallPlayerMade = Assets.Code.Default.Mervo_Resources.IsInit;

    public Poker_MyResourcesTests()
    {
        Assets.Code.Default.Mervo_Resources.IsInit = false; // no hall player yet, as in a fresh process
        Poker_MyResources.AllDispose();
    }

    public override void Dispose()
    {
        Assets.Code.Default.Mervo_Resources.IsInit = _hallPlayerMade;
        Poker_MyResources.AllDispose();
        foreach (var o in World.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        base.Dispose();
    }

    private static void Slot(int id, byte[] pack) => Poker_MyResources.BUNDLE[id] = Pack.LoadFromMemory(pack, "1_" + id + ".p");

    /// <summary>
    /// Pictures below 1/image/ are keyed by the path after that folder, without extension; a
    /// picture elsewhere keeps its full path. Sounds and fonts are keyed by the bare file name.
    /// </summary>
    [Theory]
    [InlineData(Root + "poker/07.png", "poker/07", typeof(Sprite))]
    [InlineData(Root + "花色/12.png", "花色/12", typeof(Sprite))]
    [InlineData(PokerPacks.Main + "1/other/frame.png", PokerPacks.Main + "1/other/frame", typeof(Sprite))]
    [InlineData(PokerPacks.Main + "1/sound/收分.wav", "收分", typeof(AudioClip))]
    [InlineData(PokerPacks.Main + "1/font/digits.fontsettings", "digits", typeof(Font))]
    public void Game_pack_assets_are_registered_under_their_keys(string path, string key, Type kind)
    {
        Slot(1, PokerPacks.Game([path, PokerPacks.Main + "1/data/table.txt"]));
        // Run drives the routine to its end without engine frames, since pacing does not matter
        // here.
        Run(Poker_MyResources.InitGame());

        var stored = Poker_MyResources.Get<object>(key);
        Assert.IsType(kind, stored);
        Assert.Single(ResourcesManager.AllPerfab[Poker_MyResources.ASSETS_NAME]); // the text is skipped
        if (stored is Font font) Assert.Equal("PokerFace", font.Name);
    }

    [Fact]
    public void Game_pack_of_40_entries_waits_a_frame_after_entries_0_16_and_32_and_registers_once()
    {
        // Each fifth path is a text: 4, 9 and so on up to 39. That makes 8 texts and 32 pictures,
        // and leaves entries 0, 1, 16 and 17, which are checked below, as pictures.
        var paths = Enumerable.Range(0, 40).Select(i => i % 5 == 4 ? Root + "x" + i + ".txt" : Root + "poker/" + i.ToString("00") + ".png").ToArray();
        Slot(1, PokerPacks.Game(paths));
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(Poker_MyResources.InitGame());

        // the routine ran at once up to its wait after entry 0
        Assert.True(Poker_MyResources.ContainsKey("poker/00"));
        Assert.False(Poker_MyResources.ContainsKey("poker/01"));
        // The first frame registers entries 1 to 16 and waits again.
        World.Step(Frame);
        Assert.True(Poker_MyResources.ContainsKey("poker/16"));
        Assert.False(Poker_MyResources.ContainsKey("poker/17"));
        // The second frame takes entries 17 to 32 and stops at the third wait, so the store is not
        // ready although only seven entries are left.
        World.Step(Frame);
        Assert.False(Poker_MyResources.isInit);
        // The third frame takes entries 33 to 39 and finishes the routine.
        World.Step(Frame);
        Assert.True(Poker_MyResources.isInit);
        Assert.False(routine.IsRunning);
        Assert.Equal(32, ResourcesManager.AllPerfab[Poker_MyResources.ASSETS_NAME].Count);

        // A key is removed to show that a second run does no work: it ends at its first MoveNext
        // and the key stays missing.
        Poker_MyResources.Remove("poker/00");
        var again = Poker_MyResources.InitGame();
        Assert.False(again.MoveNext());
        Assert.False(Poker_MyResources.ContainsKey("poker/00"));
    }

    [Fact]
    public void Selection_pack_registers_pictures_and_sounds_by_file_name_and_starts_the_hall_player()
    {
        Slot(0, PokerPacks.Select());
        Poker_MyResources.InitSelect();

        Assert.NotNull(Poker_MyResources.GetSprite("select_bg"));
        for (var i = 0; i < 4; i++) Assert.NotNull(Poker_MyResources.GetSprite("level_" + i));
        Assert.NotNull(Poker_MyResources.GetAudioClip("select_music"));
        Assert.False(Poker_MyResources.ContainsKey("readme"));
        // Counts what the pack holds, not what was registered: background, sound, text and four
        // level pictures make 7.
        Assert.Equal(7, Poker_MyResources.allAssetSelect!.Length);
        Assert.NotNull(SceneObject.FindInWorld(AudioManager.ObjectName));
    }

    [Fact]
    public void Lookups_give_the_stored_object_and_none_for_missing_destroyed_or_other_kinds()
    {
        Assert.Null(Poker_MyResources.GetSprite("poker/01")); // no group yet
        Assert.False(Poker_MyResources.ContainsKey("poker/01"));

        var card = new Sprite(Texture2D.FromRgba(1, 1, new byte[4])) { Name = "c" };
        var suit = new Sprite(Texture2D.FromRgba(1, 1, new byte[4])) { Name = "s" };
        Poker_MyResources.Add("poker/07", card);
        Poker_MyResources.Add("花色/03", suit);
        // Adding null must leave no key behind, as ContainsKey shows below.
        Poker_MyResources.Add<Sprite>("none", null);
        var shown = new SceneObject("shown");
        Poker_MyResources.Add("shown", shown);

        // The number is padded to two digits to form the key, so card 7 is found under "poker/07"
        // and suit 3 under "花色/03".
        Assert.Same(card, Poker_MyResources.GetCard(7));
        Assert.Same(suit, Poker_MyResources.GetSuit(3));
        Assert.Null(Poker_MyResources.GetCard(8));
        Assert.False(Poker_MyResources.ContainsKey("none"));
        // The key exists but holds a sprite; asking for another kind gives null instead of a
        // failed cast.
        Assert.Null(Poker_MyResources.GetAudioClip("poker/07"));
        Assert.Same(shown, Poker_MyResources.Get<SceneObject>("shown"));

        // The store is not told of the destruction, yet both the lookup and ContainsKey must treat
        // the object as gone.
        SceneObject.DestroyImmediate(shown);
        Assert.Null(Poker_MyResources.Get<SceneObject>("shown"));
        Assert.False(Poker_MyResources.ContainsKey("shown"));
    }

    [Fact]
    public void Dispose_empties_a_slot_and_AllDispose_every_slot_and_the_group()
    {
        Slot(0, PokerPacks.Select());
        Slot(1, PokerPacks.Game([Root + "poker/01.png"]));
        Slot(2, PokerPacks.Scene());
        // Keeps the pack, because its slot is null after Dispose and the unloading could not be
        // checked any more.
        var game = Poker_MyResources.BUNDLE[1]!;
        Run(Poker_MyResources.InitGame());

        Poker_MyResources.Dispose(1);
        Assert.False(Poker_MyResources.isInit);
        Assert.Null(Poker_MyResources.BUNDLE[1]);
        Assert.True(game.IsUnloaded);
        Assert.NotNull(Poker_MyResources.BUNDLE[0]);
        // Disposing one slot unloads its pack but leaves the registered assets; the group goes
        // only with AllDispose.
        Assert.True(Poker_MyResources.ContainsKey("poker/01"));

        Poker_MyResources.AllDispose();
        Assert.All(Poker_MyResources.BUNDLE, Assert.Null);
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(Poker_MyResources.ASSETS_NAME));
    }

    [Fact]
    public void The_scene_loader_copies_the_poker_scene_root_from_the_scene_pack()
    {
        PokerGame.Register();
        Slot(2, PokerPacks.Scene());
        var holder = new SceneObject("LoadScene");
        // The holder is inactive while the loader is added, so GameID is set before the component
        // wakes up and uses it.
        holder.SetActive(false);
        holder.AddComponent<LoadScene>().GameID = 1;
        holder.SetActive(true);
        World.Step(Frame);

        // Single also fails when the loader makes more than one copy.
        var scene = Assert.Single(World.Roots, r => r.Name == LoadScene.CopyName);
        Assert.NotNull(scene.Find("PokerTable"));
    }

    [Fact]
    public void The_sound_player_takes_its_clips_anew_from_the_game_pack_by_name()
    {
        Slot(1, PokerPacks.Game([PokerPacks.Main + "1/sound/收分.wav", PokerPacks.Main + "1/sound/bgm.wav"]));
        var sound = new SceneObject("sound").AddComponent<Sound>();
        sound.SE = sound.Object.AddComponent<AudioSource>();
        sound.BGM = new SceneObject("bgm", sound.Object).AddComponent<AudioSource>();
        // The old clips have 4 samples and those built by PokerPacks have 64, so the length tells
        // which one is in use.
        var oldCollect = AudioClip.Create("收分", new float[4], 1, 8000);
        var oldOther = AudioClip.Create("锁定", new float[4], 1, 8000);
        // One entry for each case: an empty place, a name the pack has and a name it lacks. The
        // places in the list must not shift.
        sound.clips.AddRange([null, oldCollect, oldOther]);
        sound.BGM.Clip = AudioClip.Create("bgm", new float[4], 1, 8000);
        World.Step(Frame);
        // Stopped on purpose, so that IsPlaying at the end can only come from the reload starting
        // the music again.
        sound.BGM.Stop();

        var routine = sound.StartRoutine(sound.CoReloadClipsAsync());
        // Frames are stepped until the routine ends, as its length in frames is not fixed.
        WorkerWait.StepUntil(World, () => !routine.IsRunning, "the clips' reload");

        Assert.Null(sound.clips[0]);
        Assert.NotSame(oldCollect, sound.clips[1]);
        Assert.Equal("收分", sound.clips[1]!.Name);
        Assert.Same(oldOther, sound.clips[2]); // the pack has no clip of that name
        Assert.Equal(64, sound.BGM.Clip!.Samples!.Length);
        Assert.True(sound.BGM.IsPlaying);
    }

    /// <summary>
    /// Runs a routine and the routines it yields to the end at once. A yielded enumerator is pushed
    /// and finished before its parent goes on; other yielded values, such as a wait for a frame,
    /// are passed over. Tests about pacing need StartRoutine and World.Step instead.
    /// </summary>
    private static void Run(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>([routine]);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    /// <summary>
    /// An empty component, there only because a routine needs one to run on.
    /// </summary>
    private sealed class Host : Component;
}
