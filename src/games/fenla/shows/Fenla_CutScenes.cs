using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>The table's way to its two cut scenes: kind 25 plays the kill video, kind 26 the crocodile jackpot.</summary>
public sealed class Fenla_CutScenes : IFenlaCutScenes
{
    public void Play(int kind, int seat, long total, Fenla_Battery cannon)
    {
        switch (kind)
        {
            case 25:
                Fenla_TavroCinema.Play(Context_Fenla.OrderID is 1 or 2);
                break;
            case 26:
                Fenla_EyuCinema.Play(seat, total, cannon.Transform as RectTransform);
                break;
        }
    }

    /// <summary>The cut scene of that kind is still showing.</summary>
    public bool IsPlaying(int kind) => kind switch
    {
        25 => Fenla_TavroCinema.IsPlaying,
        26 => Fenla_EyuCinema.IsPlaying,
        _ => false,
    };
}
