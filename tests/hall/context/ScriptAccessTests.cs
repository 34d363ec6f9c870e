using Engine;
using Engine.UI;
using Game.Default;
using Tests.Hall.Services;

namespace Tests.Hall.HallContext;

/// <summary>The lobby scripts reach the hall context, the switches, the pop-ups and the player by name.</summary>
public class ScriptAccessTests : LuaTestHost
{
    [Fact]
    public void Scripts_read_the_record_the_switches_the_money_text_and_show_a_toast()
    {
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(4);
        RectTransform.Create("Canvas").Object.AddComponent<Canvas>();
        var saved = Game.Default.Context.USER_DATA;
        try
        {
            Game.Default.Context.USER_DATA = UserData.Format_FromLua("""{"Name": "test01", "Coin": 12355}""");
            var result = Lua.DoString("""
                local user = Game.Default.UserData.Instance
                user.Gold = -3
                MessagePanel.ShowErrorMessage('余额不足')
                return user.Name, user.Gold, Game.Default.Context.GetCoinToMoneyString(12355),
                       Game.Default.GameSwitches.IsEnabled('fenla'), UseUIConfig.MessagePanelPath
                """, "test");
            Assert.Equal(["test01", 0L, "1.24", true, "AB/Vasto2/MessagePanel"], result);
            var toast = World.FindObjectOfType<MessagePanel>()!;
            Assert.Equal("余额不足", toast.Txt!.Value);
        }
        finally
        {
            Game.Default.Context.USER_DATA = saved;
            UserData.Instance = null;
            UseUIConfig.Clear();
        }
    }
}
