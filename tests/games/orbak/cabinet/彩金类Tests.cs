/*
 * Checks the jackpot display on bare scene objects: a value goes in as an int, is spelled as
 * sprite tags into the listed texts, and can be read back from such a text. NewDisplay builds a
 * display with a chosen number of texts, which matters because the start sets its flags by that
 * number. The world is reset around each test since the first display registers itself as the
 * static instance.
 */
using Engine;
using Engine.UI;
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The jackpot display: sprite digits in every jackpot text.</summary>
[Collection(HallConfigCollection.Name)]
public class 彩金类Tests : IDisposable
{
    public 彩金类Tests() => World.Reset();

    public void Dispose()
    {
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        World.Reset();
        GC.SuppressFinalize(this);
    }

    private static 彩金类 NewDisplay(int texts)
    {
        var o = new SceneObject("彩金");
        var display = o.AddComponent<彩金类>();
        for (var i = 0; i < texts; i++)
        {
            var t = new SceneObject("彩金" + i, o).AddComponent<Text>();
            // Disabled and holding an old value, so the test sees both being changed.
            t.Enabled = false;
            t.Value = "old";
            display.彩金.Add(t);
        }
        return display;
    }

    [Theory]
    [InlineData(0, "<sprite=0>")]
    [InlineData(1205, "<sprite=1><sprite=2><sprite=0><sprite=5>")]
    [InlineData(100000, "<sprite=1><sprite=0><sprite=0><sprite=0><sprite=0><sprite=0>")]
    [InlineData(-5, "")]
    public void Every_jackpot_text_is_enabled_and_shows_the_value_in_sprite_digits(int jackpot, string text)
    {
        var display = NewDisplay(3);
        // A gap in the middle of the list must be skipped without keeping the texts after it from
        // being filled.
        display.彩金.Insert(1, null);
        display.彩金显示(jackpot);
        Assert.All(display.彩金.OfType<Text>(), t =>
        {
            Assert.True(t.Enabled);
            Assert.Equal(text, t.Value);
        });
    }

    /// <summary>
    /// Digits are gathered wherever they stand, so a1b2 reads 12. No digits at all, a null text or
    /// a number too large for an int, such as eleven nines, reads 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData(null, 0)]
    [InlineData("<sprite=1><sprite=2><sprite=0><sprite=5>", 1205)]
    [InlineData("<sprite=>", 0)]
    [InlineData("a1b2", 12)]
    [InlineData("99999999999", 0)]
    public void A_sprite_text_reads_back_as_the_number_of_its_digits(string? text, int number)
    {
        Assert.Equal(number, 彩金类.SpriteTextToNumber(text));
    }

    [Fact]
    public void The_first_display_is_the_instance_a_later_one_stays_and_the_start_sets_one_flag_per_text()
    {
        // Two and eight texts lie on either side of the six flags the first display holds.
        var first = NewDisplay(2);
        var second = NewDisplay(8);
        World.Current.Run(0.5);
        Assert.Same(first, 彩金类.Instance);
        Assert.False(second.Object.IsDestroyed);
        // the game time of the first frame
        Assert.Equal(1f / 60, first.tim, 4);
        Assert.Equal([true, true, true, true, true, true], first.JKP);

        // The flags are already true after the start, so they are cleared to let 彩金开始 show its own
        // effect: two texts set the first two flags. With eight texts the call must still return
        // without running past the flags.
        Array.Fill(first.JKP, false);
        first.彩金开始();
        Assert.Equal([true, true, false, false, false, false], first.JKP);
        second.彩金开始();
        Assert.All(second.JKP, Assert.True);
    }
}
