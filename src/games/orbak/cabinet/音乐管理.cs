using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Audio;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet scene's sound player: one operation per sound, each putting a fixed clip (or one chosen by
/// index) on a fixed source of <see cref="源列表"/>, with looping and volume 1, then playing or pausing it.
/// Source 0 carries the background, light-spin and victory music in turn; 1 the grid announcement; 2 the
/// switch click; 3 the bet click and the countdown tick; 6 and 8 the special-prize music; 7 the announcer.
/// A scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed class 音乐管理 : CabinetSingleton<音乐管理>
{
    /// <summary>Fixed clips of <see cref="音乐列表"/>; 0..11 are the announcements of the grids.</summary>
    public const int 切换音效Clip = 15, 背景音乐Clip = 16, 压分音效Clip = 17, 倒计时音效Clip = 18, 转灯音乐Clip = 19, 胜利音乐Clip = 20;

    /// <summary>Sources of <see cref="源列表"/>.</summary>
    public const int 音乐源 = 0, 动物源 = 1, 切换源 = 2, 压分源 = 3, 特殊音乐源 = 6, 播报源 = 7, 特殊音乐源2 = 8;

    /// <summary>Special-prize music, by the first entry of the block passed to the special-music operations.</summary>
    public List<AudioClip?> 特殊奖项音乐 = new();

    /// <summary>The nine sources, 0..8.</summary>
    public List<AudioSource?> 源列表 = new();

    /// <summary>Fixed sounds by index: grid announcements 0..11, clicks, music and the tick 15..20.</summary>
    public List<AudioClip?> 音乐列表 = new();

    /// <summary>The announcer lines of the special prizes, 0..39.</summary>
    public List<AudioClip?> 播报 = new();

    public void 开始背景音乐() => Put(音乐源, 音乐列表, 背景音乐Clip, true, true, nameof(开始背景音乐));

    public void 停止背景音乐() => Put(音乐源, 音乐列表, 背景音乐Clip, true, false, nameof(停止背景音乐));

    public void 开始转灯音乐() => Put(音乐源, 音乐列表, 转灯音乐Clip, true, true, nameof(开始转灯音乐));

    public void 停止转灯音乐() => Put(音乐源, 音乐列表, 转灯音乐Clip, true, false, nameof(停止转灯音乐));

    public void 开始胜利音乐() => Put(音乐源, 音乐列表, 胜利音乐Clip, true, true, nameof(开始胜利音乐));

    public void 停止胜利音乐() => Put(音乐源, 音乐列表, 胜利音乐Clip, true, false, nameof(停止胜利音乐));

    /// <summary>Announces grid <paramref name="n"/> (0..11) once.</summary>
    public void 开动物(int n) => Put(动物源, 音乐列表, n, false, true, nameof(开动物));

    public void 切换音效() => Put(切换源, 音乐列表, 切换音效Clip, false, true, nameof(切换音效));

    public void 压分音效() => Put(压分源, 音乐列表, 压分音效Clip, false, true, nameof(压分音效));

    /// <summary>The countdown tick; on the bet click's source, so it cuts a click that still sounds.</summary>
    public void 倒计时音效() => Put(压分源, 音乐列表, 倒计时音效Clip, false, true, nameof(倒计时音效));

    /// <summary>Plays (looping) or pauses the special music of code <c>SP[0]</c>; <paramref name="res"/> is not read.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 特殊奖项音乐TF(bool t, int[] SP, int res)
    {
        if (First(SP, nameof(特殊奖项音乐TF)) is { } code) Put(特殊音乐源, 特殊奖项音乐, code, true, t, nameof(特殊奖项音乐TF));
    }

    /// <summary>The same as <see cref="特殊奖项音乐TF"/> on the second special-music source.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 特殊奖项音乐TF2(bool t, int[] SP, int res)
    {
        if (First(SP, nameof(特殊奖项音乐TF2)) is { } code) Put(特殊音乐源2, 特殊奖项音乐, code, true, t, nameof(特殊奖项音乐TF2));
    }

    /// <summary>
    /// Plays or pauses the announcer line of the special block <paramref name="SP"/> (code, then its first
    /// parameter, the lucky seat), naming the animal or colour of the winning grid <paramref name="res"/> where the code needs it.
    /// </summary>
    public void 播报声音(bool t, int[] SP, int res)
    {
        if (播报Index(SP, res) is { } index) Put(播报源, 播报, index, false, t, nameof(播报声音));
        else Log.Error("[Orbak] 音乐管理." + nameof(播报声音) + ": no announcer line for the block [" + string.Join(",", SP ?? []) + "]");
    }

    /// <summary>The announcer line of a special block and winning grid; none for a code outside 0..13 or a missing seat.</summary>
    public static int? 播报Index(int[]? SP, int res)
    {
        if (SP is not { Length: > 0 }) return null;
        var code = SP[0];
        if (code is 1 or 5 or 6 && SP.Length < 2) return null;
        return code switch
        {
            0 => 0,
            1 => SP[1] + 1,
            2 => res / 3 + 9,
            3 => res % 3 + 13,
            4 => 16,
            5 => SP[1] + 17,
            6 => SP[1] + 25,
            >= 7 and <= 13 => code + 26,
            _ => null,
        };
    }

    private static int? First(int[]? SP, string operation)
    {
        if (SP is { Length: > 0 }) return SP[0];
        Log.Error("[Orbak] 音乐管理." + operation + ": no special code given");
        return null;
    }

    /// <summary>
    /// Takes the source, sets the clip, looping and volume 1, then plays or pauses. A source or clip the scene
    /// does not provide is logged and nothing plays, so a missing sound never breaks the show that asked for it.
    /// </summary>
    private void Put(int source, List<AudioClip?> clips, int clip, bool loop, bool play, string operation)
    {
        if (source >= 源列表.Count || 源列表[source] is not { IsDestroyed: false } s)
        {
            Log.Error("[Orbak] 音乐管理." + operation + ": the scene has no sound source " + source);
            return;
        }
        if (clip < 0 || clip >= clips.Count)
        {
            Log.Error("[Orbak] 音乐管理." + operation + ": the scene has no clip " + clip);
            return;
        }
        s.Clip = clips[clip];
        s.Loop = loop;
        s.Volume = 1f;
        if (play) s.Play();
        else s.Pause();
    }
}
