using Assets.Code.Dorvo;
using Engine.UI;
using Tests.Games.Dorvo.Table;

namespace Tests.Games.Dorvo.Scene;

/// <summary>The Dorvo loading screen from the select pack: its row of dots, its bar fed by the store's reports, and the store's last top-up of the bar.</summary>
public sealed class DorvoLoadingScreenTests : DorvoTableHost
{
    private Dorvo_LoadGameLayout Screen => Main.dorvo_loadLayout!;

    private int Lit() => Screen.Object.Find("DotController")!.Children.Count(d => d.GetComponent<Image>()!.Color.a > 0.9f);

    [Fact]
    public void The_dots_light_one_a_second_and_every_sixth_second_all_go_dark_and_dot_0_lights_again()
    {
        Main.LoadLayoutR!.Object.SetActive(true);
        Step();
        Run(1.5);
        Assert.Equal(1, Lit());
        Run(3.45); // just before the fifth second: the fifth dot is all but lit
        Assert.Equal(5, Lit());
        Run(1.55);
        Assert.Equal(1, Lit());
        var dots = Screen.Object.Find("DotController")!;
        Assert.True(dots.GetChild(0).GetComponent<Image>()!.Color.a > 0.9f);
        Assert.Equal(0, dots.GetChild(5).GetComponent<Image>()!.Color.a);
    }

    [Fact]
    public void The_store_s_reports_fill_three_quarters_of_their_share_and_its_last_step_tops_the_bar_up_a_quarter_a_frame()
    {
        Screen.ClearFillAmount();
        Screen.SetFillAmountValueByOther(0.4f);
        Assert.Equal(0.3f, Screen.loadSlider!.FillAmount, 4);

        MyResources.BUNDLE[1] = Game.Part(1);
        Screen.loadSlider.FillAmount = 0.7f;
        Main.StartRoutine(MyResources.InitGame(Main));
        RunUntil(() => Screen.loadSlider.FillAmount > 0.9f, "the bar was not topped up", 1);
        Assert.Equal(0.95f, Screen.loadSlider.FillAmount, 4);
        Assert.False(MyResources.isInit);
        Step();
        Assert.Equal(1f, Screen.loadSlider.FillAmount, 4);
        Assert.False(MyResources.isInit);
        Step();
        Assert.True(MyResources.isInit);
        // the ten templates were found at their positions
        Assert.Equal(10, MyResources.prefabPathList.Count);
    }
}
