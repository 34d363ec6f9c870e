/*
 * Assembles the node tree that the poker screens search by name and child index, and gives tests
 * short readers into it. The constructor swaps in the recording audio backend and registers the
 * pictures, then builds the sound player, the machine tree and, if asked, the double-up panel. The
 * order in which sibling nodes are created is part of the contract, because many readers go by
 * child index. Dispose puts the audio backend back and drops the pictures.
 */
using System.Numerics;
using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.UI;
using PokerMachine;
using Tests.Engine.Audio;

namespace Tests.Games.Poker;

/// <summary>
/// The poker machine's scene built in code as the screens look it up: the hall's "Canvas", the machine
/// screen (its own root canvas with its named and indexed nodes), the double-up panel and the sound player, the
/// card and suit pictures registered under the poker group, and a recording sound backend.
/// </summary>
public sealed class PokerMachineScene : IDisposable
{
    public readonly SceneObject Canvas;
    public readonly Control Screen;
    public readonly Button Start;
    public readonly Sound Sound;
    public readonly RecordingAudio Audio = new();
    private readonly IAudioBackend _savedAudio;
    /// <summary>
    /// Stays null when the scene is built with withGuess set to false.
    /// </summary>
    public Guess? Guess;

    public PokerMachineScene(bool withGuess = true)
    {
        // The current backend has to be read before it is replaced, or Dispose could not put it
        // back.
        _savedAudio = AudioBackend.Current;
        AudioBackend.Current = Audio;
        RegisterPictures();

        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();

        var sound = new SceneObject("PokerSound");
        Sound = sound.AddComponent<Sound>();
        Sound.SE = new SceneObject("SE", sound).AddComponent<AudioSource>();
        Sound.Roll = new SceneObject("Roll", sound).AddComponent<AudioSource>();
        Sound.Roll.Clip = Clip("roll");
        Sound.Roll.Loop = true;
        // Keeps the looping roll from starting by itself, so that it sounds only when code plays
        // it.
        Sound.Roll.PlayOnAwake = false;
        // The clips are all silent and alike but for their names, which are what a lookup or a
        // check can tell them apart by.
        foreach (var name in new[]
                 {
                     "其他按钮音效", "切换押注按钮点击音效", "锁定", "翻牌", "收分", "猜大小胜利", "猜大小失败",
                     "5.K", "R.S", "S.F", "4.K", "F.H", "F.L", "S.T", "3.K", "2.P", "1.P",
                 })
        {
            Sound.clips.Add(Clip(name));
        }

        // The machine is a root of its own with its own canvas, not a child of the "Canvas" node
        // above.
        var machine = RectTransform.Create("PokerMachine").Object;
        machine.AddComponent<Canvas>();
        var ms = Rect("Mainscene", machine, stretch: true);
        var table = Rect("Table", ms, stretch: true);
        // The label sits in a child of the same name, so its path is Table/CREDIT/CREDIT; BET is
        // nested the same way.
        Text(Rect("CREDIT", table), "CREDIT", "0");
        Text(Rect("BET", table, new Vector2(300, -200)), "BET", "10");
        Text(Rect("Switch", table, new Vector2(-300, -200)), StepSwitch.NumberName, "10");
        Rect("CancelBet", table, new Vector2(300, -300), new Vector2(100, 40));

        var area = Rect("Pokerarea", ms);
        // Hold must be made before Suit: HoldShown reads child 0 of a card and Suit reads child 1.
        for (var i = 0; i < 5; i++)
        {
            var card = Rect("Card" + i, area);
            card.AddComponent<Image>();
            Rect("Hold", card);
            Rect("Suit", card).AddComponent<Image>();
        }

        // Ranks becomes child 0 and Pays child 1 of this node, the indexes that RankLit, Cell and
        // CellLit use.
        var rightup = Rect("Rightup", ms);
        var labels = Rect("Labels", Rect("Ranks", rightup));
        // Names count from 1 but child indexes from 0, so rank 10 is child 9; the readers subtract
        // one for this. The lit label starts hidden.
        for (var r = 1; r <= 10; r++) Text(Rect("Rank" + r, labels), "Lit", "").Object.SetActive(false);
        var pays = Rect("Pays", rightup);
        for (var c = 0; c < 3; c++)
        {
            var column = Rect("Column" + c, pays);
            for (var r = 1; r <= 10; r++)
            {
                // The cell carries its own text and a hidden lit copy as child 0. Cell(2, 10)
                // therefore reads the text of child 9 in the third column.
                var cell = Rect("Cell" + r, column);
                cell.AddComponent<Text>();
                Text(cell, "Lit", "").Object.SetActive(false);
            }
        }

        var leftup = Rect("Leftup", ms);
        // Icon, Frame and Progress must keep this order, since the Progress reader takes child 2.
        // Jackpot itself has to come before Pools, which is read as child 1.
        var jackpot = Rect("Jackpot", leftup);
        Rect("Icon", jackpot);
        Rect("Frame", jackpot);
        Rect("Progress", jackpot).AddComponent<Text>();
        var pools = Rect("Pools", leftup);
        for (var i = 0; i < 4; i++) Text(Rect("Pool" + i, pools), "Amount", "");

        // Children in order are Holds 0, Collect 1, Double 2, Next 3 and Idle 4. Actions reads 1
        // to 4 by these numbers, so a node inserted between them would shift its answers.
        var bu = Rect("BU", ms);
        var holds = Rect("Holds", bu);
        for (var i = 0; i < 5; i++) Rect("Hold" + i, holds).AddComponent<Button>();
        Rect("Collect", bu, new Vector2(500, -100), new Vector2(120, 50)).AddComponent<Button>();
        Rect("Double", bu, new Vector2(-500, -100), new Vector2(120, 50)).AddComponent<Button>();
        Rect("Next", bu, new Vector2(0, 0), new Vector2(120, 50)).AddComponent<Button>();
        Rect("Idle", bu, new Vector2(0, 0), new Vector2(120, 50));

        Start = Rect("Start", machine).AddComponent<Button>();
        // The screen component is added once the whole tree stands, so that a lookup it makes when
        // it starts finds its nodes.
        Screen = machine.AddComponent<Control>();
        Screen.StarButton = Start;

        if (withGuess) Guess = BuildGuess();
    }

    /// <summary>The double-up panel: closed element, the sliding panel with buttons, board and credit.</summary>
    public static Guess BuildGuess()
    {
        // Needs nothing from the instance, so a test can build the panel apart from the machine
        // scene.
        var root = RectTransform.Create("PokerGuess").Object;
        root.AddComponent<Canvas>();
        Rect("Closed", root);
        var panel = Rect("Panel", root, new Vector2(0, 0), new Vector2(600, 400));
        // The panel starts closed; the nodes below are still created under it, but are not active
        // in the world until it opens.
        panel.SetActive(false);
        var buttons = Rect("Buttons", panel);
        Rect("Big", buttons).AddComponent<Button>();
        Rect("Small", buttons).AddComponent<Button>();
        var collect = Rect("Collect", buttons);
        collect.AddComponent<Button>();
        // The lit button is a child of the plain one and starts hidden, so it can show only while
        // its parent does.
        var lit = Rect("CollectLit", collect);
        lit.AddComponent<Button>();
        lit.SetActive(false);
        Rect("Continue", buttons).AddComponent<Button>().Object.SetActive(false);
        var board = Rect("Board", panel);
        var ladder = Rect("Ladder", board);
        for (var i = 0; i < 6; i++) Text(Rect("Rung" + i, ladder), "Amount", "");
        var markers = Rect("Markers", board);
        // There are five markers for six rungs, and they all start hidden.
        for (var i = 0; i < 5; i++) Rect("Marker" + i, markers).AddComponent<Image>().Object.SetActive(false);
        Rect("BigCard", board).AddComponent<Image>();
        var decoration = Rect("Decoration", board);
        for (var i = 0; i < 6; i++) Rect("Card" + i, decoration).AddComponent<Image>();
        var results = Rect("Results", board);
        Rect("Lose", results).SetActive(false);
        Rect("Win", results).SetActive(false);
        Text(Rect("Credit", panel), "Amount", "");
        // Added last, for the same reason as the machine's screen component: its nodes exist by
        // then.
        return root.AddComponent<Guess>();
    }

    // ---- reads ----------------------------------------------------------------------------------

    public SceneObject Ms => Screen.Object.Find("Mainscene")!;
    /// <summary>
    /// Takes the child index under BU, where 0 is the row of hold buttons and not an action.
    /// </summary>
    public SceneObject Bu(int i) => Ms.Find("BU")!.GetChild(i);
    public Button HoldButton(int i) => Ms.Find("BU/Holds")!.GetChild(i).GetComponent<Button>()!;
    public Image Card(int i) => Ms.Find("Pokerarea")!.GetChild(i).GetComponent<Image>()!;
    public bool HoldShown(int i) => Ms.Find("Pokerarea")!.GetChild(i).GetChild(0).ActiveSelf;
    public SceneObject Suit(int i) => Ms.Find("Pokerarea")!.GetChild(i).GetChild(1);
    public Text Cell(int c, int r) => Ms.Find("Rightup")!.GetChild(1).GetChild(c).GetChild(r - 1).GetComponent<Text>()!;
    public SceneObject CellLit(int c, int r) => Ms.Find("Rightup")!.GetChild(1).GetChild(c).GetChild(r - 1).GetChild(0);
    public SceneObject RankLit(int r) => Ms.Find("Rightup")!.GetChild(0).GetChild(0).GetChild(r - 1).GetChild(0);
    public Text CreditText => Ms.Find("Table/CREDIT/CREDIT")!.GetComponent<Text>()!;
    public Text BetText => Ms.Find("Table/BET/BET")!.GetComponent<Text>()!;
    public Text Pool(int i) => Ms.Find("Leftup")!.GetChild(1).GetChild(i).GetChild(0).GetComponent<Text>()!;
    public Text Progress => Ms.Find("Leftup")!.GetChild(0).GetChild(2).GetComponent<Text>()!;

    /// <summary>Which of collect, double-up, next and the idle element show.</summary>
    public (bool Collect, bool Double, bool Next, bool Idle) Actions =>
        (Bu(1).ActiveSelf, Bu(2).ActiveSelf, Bu(3).ActiveSelf, Bu(4).ActiveSelf);

    /// <summary>The ids the five card slots show (-1 for none).</summary>
    public int[] Shown() => Enumerable.Range(0, 5).Select(i => Id(Card(i).Sprite)).ToArray();

    /// <summary>
    /// Parses what follows the slash, so "poker/07" gives 7 and "花色/12" gives 12. The group is
    /// lost, so a card and a suit may share an id. A name whose rest is no number throws.
    /// </summary>
    public static int Id(Sprite? sprite) => sprite is null ? -1 : int.Parse(sprite.Name.AsSpan(sprite.Name.IndexOf('/') + 1));

    /// <summary>The named clips played so far, in order.</summary>
    public string[] Played() => Audio.Played.ToArray();

    // ---- building -------------------------------------------------------------------------------

    public static void RegisterPictures()
    {
        // Drops the group first, so that pictures left by an earlier scene do not mix with the new
        // ones.
        ResourcesManager.RemoveAssets(Control.AssetGroup);
        // Cards count from 1 to 56 and suits from 0 to 51, both padded to two digits, as in
        // "poker/01" and "花色/00".
        for (var id = 1; id <= 56; id++) Register("poker/" + id.ToString("00"));
        for (var id = 0; id < 52; id++) Register("花色/" + id.ToString("00"));
    }

    /// <summary>
    /// The sprite bears its own key as its name, which is what Id reads back. Its texture is one
    /// pixel of four bytes.
    /// </summary>
    private static void Register(string name) =>
        ResourcesManager.Add(Control.AssetGroup, name, new Sprite(Texture2D.FromRgba(1, 1, new byte[4])) { Name = name });

    /// <summary>
    /// 4410 samples at 44100 per second make a tenth of a second of mono silence.
    /// </summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[4410], 1, 44100);

    private static SceneObject Rect(string name, SceneObject parent, Vector2? position = null, Vector2? size = null, bool stretch = false)
    {
        var r = RectTransform.Create(name, parent.Transform);
        if (stretch)
        {
            // Anchors at both corners with no size difference make the node as large as its
            // parent.
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        }
        // Runs after the stretch, so a given size replaces the zero difference. A null size or
        // position leaves what the transform already has.
        if (size is { } s) r.SizeDelta = s;
        if (position is { } p) r.AnchoredPosition = p;
        return r.Object;
    }

    /// <summary>
    /// Puts the text on a new child of the parent and returns the component, not the node; callers
    /// that hide it go through Object.
    /// </summary>
    private static Text Text(SceneObject parent, string name, string value)
    {
        var text = RectTransform.Create(name, parent.Transform).Object.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    public void Dispose()
    {
        // The nodes are not destroyed here; the test base classes do that when they clear the
        // world's roots.
        AudioBackend.Current = _savedAudio;
        ResourcesManager.RemoveAssets(Control.AssetGroup);
    }
}
