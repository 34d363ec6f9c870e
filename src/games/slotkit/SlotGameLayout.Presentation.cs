using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Default;

namespace SlotKit;

/// <summary>
/// The win presentation of the reel table: a pause, the winning lines one by one and then together, the
/// full-screen win with its banner, and the win count that moves the spin's win into the pending win and
/// the balance. It only shows what the server's result says.
/// </summary>
public abstract partial class SlotGameLayout<TGame>
{
    /// <summary>Runs the presentation of one result; leaves its win in the game's <see cref="SlotContext{TGame}.NowScore"/> for the count.</summary>
    public IEnumerator HandleGameData(SlotGameData gd)
    {
        TopAnimChange(false);
        yield return Wait.Seconds(1);
        ShowPanel?.SetActive(true);
        if (gd.WinningLines is { Count: > 0 })
            yield return HandleLine(gd);
        if (gd.Full >= 0)
            yield return HandleFull(gd);
        if (gd.Score > 0)
            SlotContext<TGame>.NowScore = gd.Score;
        ShowPanel?.SetActive(false);
    }

    /// <summary>Each winning line for 1.2 s, then every winning cell animated with one sound per winning symbol for 3.5 s.</summary>
    public IEnumerator HandleLine(SlotGameData gd)
    {
        var shown = new Dictionary<int, SceneObject?>();
        var sounds = new Dictionary<int, AudioClip?>();
        try
        {
            foreach (var line in gd.WinningLines)
            {
                if (line is null)
                    continue;
                lineManager?.ChangeSwitch(true, line.ID);
                var cells = line.Item ?? Array.Empty<int>();
                foreach (var cell in cells)
                {
                    if (!shown.TryGetValue(cell, out var anim))
                    {
                        anim = CellAnimation(gd, cell);
                        shown[cell] = anim;
                        NoteSound(gd, cell, sounds);
                    }
                    anim?.SetActive(true);
                }
                PlaySound(MusicLine);
                yield return Wait.Seconds(1);
                foreach (var cell in cells)
                    if (shown.TryGetValue(cell, out var anim))
                        anim?.SetActive(false);
                lineManager?.ChangeSwitch(false, line.ID);
                yield return Wait.Seconds(0.2);
            }
            foreach (var anim in shown.Values)
                Play(anim);
            PlaySounds(sounds);
            yield return Wait.Seconds(3.5);
        }
        finally
        {
            foreach (var anim in shown.Values)
                if (anim is not null)
                    SceneObject.Destroy(anim);
        }
    }

    /// <summary>All fifteen cells shown for 1 s, then the full-screen banner, then the cells animated with their sounds for 4.5 s.</summary>
    public IEnumerator HandleFull(SlotGameData gd)
    {
        var anims = new List<SceneObject>();
        var sounds = new Dictionary<int, AudioClip?>();
        SceneObject? banner = null;
        try
        {
            for (var cell = 0; cell < SlotGameData.CellCount; cell++)
            {
                if (CellAnimation(gd, cell) is { } anim)
                {
                    anim.SetActive(true);
                    anims.Add(anim);
                }
                NoteSound(gd, cell, sounds);
            }
            yield return Wait.Seconds(1);
            foreach (var anim in anims)
                anim.SetActive(false);
            banner = FullBanner(gd.Full);
            yield return Wait.Seconds(0.2);
            foreach (var anim in anims)
                Play(anim);
            PlaySounds(sounds);
            yield return Wait.Seconds(4.5);
        }
        finally
        {
            foreach (var anim in anims)
                SceneObject.Destroy(anim);
            if (banner is not null)
                SceneObject.Destroy(banner);
        }
    }

    /// <summary>
    /// The win count: the counting panel pays the game's <see cref="SlotContext{TGame}.NowScore"/> into the
    /// pending win and the balance, chunk by chunk. <paramref name="onChunk"/> sees each chunk after the
    /// pending win has taken it and before the balance does; <paramref name="onHidden"/> runs once the panel
    /// has hidden, before the table is idle again.
    /// </summary>
    protected IEnumerator CountWin(Action<int>? onChunk = null, Action? onHidden = null)
    {
        var done = false;
        var panel = WinPanel();
        if (panel is null)
        {
            // Without its panel the win is still paid, at once.
            Pay(SlotContext<TGame>.NowScore, onChunk);
        }
        else
        {
            panel.IsHide = false;
            panel.IsAutoSub = true;
            var canvas = SceneObject.FindInWorld(PopupPlacement.CanvasName);
            panel.Object.SetParent(canvas, worldPositionStays: false);
            panel.SetScore(SlotContext<TGame>.NowScore);
            panel.AddChangeScore(chunk => Pay(chunk, onChunk));
            panel.OnHide += _ => done = true;
            while (!done)
                yield return null;
        }
        onHidden?.Invoke();
        SlotContext<TGame>.NowScore = 0;
        GameStep = 0;
        CheckUserScore();
    }

    /// <summary>The sound of symbol <paramref name="i"/>; none for a symbol without one.</summary>
    public AudioClip? GetItemSound(int i) => SlotSounds<TGame>.Clip(SlotResources<TGame>.ListAddSound[3], i);

    /// <summary>A new counting panel; none (logged) when its template is not registered.</summary>
    internal static SlotWinScorePanel<TGame>? WinPanel()
    {
        var name = SlotResources<TGame>.WinScoreLayoutName;
        try
        {
            var made = SlotResources<TGame>.Get<SceneObject>(name);
            if (made.GetComponent<SlotWinScorePanel<TGame>>() is { } panel)
                return panel;
            SceneObject.Destroy(made);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or InvalidOperationException)
        {
            Log.Error(TGame.Name + ": no win panel " + name + ": " + e.Message);
        }
        return null;
    }

    /// <summary>One counted chunk: into the pending win, past <paramref name="onChunk"/>, and into the balance.</summary>
    private void Pay(int chunk, Action<int>? onChunk)
    {
        var pending = Read(NowGetScore) + chunk;
        SetText(NowGetScore, Text(pending));
        SetText(NowGetScore1, Context.GetCoinToMoneyString(pending));
        onChunk?.Invoke(chunk);
        if (Context.USER_DATA is { } user)
            user.Gold += chunk;
    }

    /// <summary>
    /// A new animated symbol for a cell, frozen, under the win layer at the cell's place; none for a cell
    /// or symbol without a template.
    /// </summary>
    private SceneObject? CellAnimation(SlotGameData gd, int cell)
    {
        if (cell < 0 || cell >= gd.Item.Length)
            return null;
        var symbol = gd.Item[cell];
        if (symbol < 0 || symbol >= AnimItems.Length || AnimItems[symbol] is not { } template)
            return null;
        var anim = template.Instantiate(BonusItems);
        var column = cell % 5;
        var row = cell / 5;
        anim.Transform.LocalPosition = new Vector3(column * 260 - 520, 224 - row * 240, 0);
        SetSpeed(anim, 0);
        return anim;
    }

    private static void Play(SceneObject? anim)
    {
        if (anim is null)
            return;
        anim.SetActive(true);
        SetSpeed(anim, 1);
    }

    private static void SetSpeed(SceneObject anim, float speed)
    {
        if (anim.Find("Item")?.GetComponent<Animator>() is { } animator)
            animator.Speed = speed;
    }

    private void NoteSound(SlotGameData gd, int cell, Dictionary<int, AudioClip?> sounds)
    {
        if (cell < 0 || cell >= gd.Item.Length)
            return;
        var symbol = gd.Item[cell];
        if (!sounds.ContainsKey(symbol))
            sounds[symbol] = GetItemSound(symbol);
    }

    private void PlaySounds(Dictionary<int, AudioClip?> sounds)
    {
        foreach (var clip in sounds.Values)
            if (clip is not null)
                AudioManager.PlaySound(clip, Volume, 1);
    }

    /// <summary>The banner of a full-screen win at the win layer's origin; none when the kind has no banner sprite.</summary>
    private SceneObject? FullBanner(int kind)
    {
        if (FullSprite(kind) is not { } sprite)
        {
            Log.Warning(TGame.Name + ": no banner for full-screen win " + kind);
            return null;
        }
        var banner = RectTransform.Create("Full_" + Text(kind), BonusItems?.Transform);
        banner.LocalPosition = Vector3.Zero;
        var image = banner.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        return banner.Object;
    }

    /// <summary>The registered banner sprite of a full-screen win kind; none when there is no such banner.</summary>
    private static Sprite? FullSprite(int kind)
    {
        try
        {
            return kind >= 0 && SlotResources<TGame>.ContainsKey(SlotResources<TGame>.FullSprite) && kind < SlotResources<TGame>.GetLength(SlotResources<TGame>.FullSprite)
                ? SlotResources<TGame>.Get<Sprite>(SlotResources<TGame>.FullSprite, kind)
                : null;
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException)
        {
            return null;
        }
    }
}
