using System.Globalization;
using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>The amount label of a coin pile: a red or green plate and the amount in hundreds or thousands.</summary>
public class Fenla_FenShu : Component
{
    public Text? text;

    /// <summary>The label plate.</summary>
    public Image? img;

    /// <summary>Red plate (odd pile counts) and green plate (even).</summary>
    public Sprite? hong;
    public Sprite? lv;

    public void SetFenshu(int time, decimal fenshu)
    {
        if (img is not null) img.Sprite = time % 2 != 0 ? hong : lv;
        if (text is not null) text.Value = Format(fenshu);
    }

    /// <summary>Below 100 the amount itself, up to 999 in hundreds ("百"), from 1000 in thousands ("千"), two decimals.</summary>
    public static string Format(decimal fenshu)
    {
        if (fenshu < 100) return fenshu.ToString("0.00", CultureInfo.InvariantCulture);
        if (fenshu < 1000) return string.Format(CultureInfo.InvariantCulture, "{0}百", (fenshu / 100).ToString("0.00", CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, "{0}千", (fenshu / 1000).ToString("0.00", CultureInfo.InvariantCulture));
    }
}
