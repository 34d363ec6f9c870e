/*
 * These tests run short Lua scripts in the host of LuaTestHost and check what the scripts can
 * reach on the C# side. One reads the player record, switches, money text and skin path through
 * static classes and raises a toast; the other passes objects in as Lua globals and looks up list
 * entries by name and type. Values come back as the result array of DoString, in the order of the
 * script's return list.
 */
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
            // Format_FromLua also stores the record as UserData.Instance, which is where the
            // script picks it up.
            Game.Default.Context.USER_DATA = UserData.Format_FromLua("""{"Name": "test01", "Coin": 12355}""");
            var result = Lua.DoString("""
                local user = Game.Default.UserData.Instance
                user.Gold = -3
                MessagePanel.ShowErrorMessage('余额不足')
                return user.Name, user.Gold, Game.Default.Context.GetCoinToMoneyString(12355),
                       Game.Default.GameSwitches.IsEnabled('fenla'), UseUIConfig.MessagePanelPath
                """, "test");
            // Gold was set to -3 and reads back as 0, because the setter stops at zero. The money
            // text of 12355 is 1.2355 rounded to two places.
            Assert.Equal(["test01", 0L, "1.24", true, "AB/Vasto2/MessagePanel"], result);
            var toast = World.FindObjectOfType<MessagePanel>()!;
            Assert.Equal("余额不足", toast.Txt!.Value);
        }
        finally
        {
            // The record, the instance and the skin are static, so they would leak into later
            // tests if an assertion failed before this point.
            Game.Default.Context.USER_DATA = saved;
            UserData.Instance = null;
            UseUIConfig.Clear();
        }
    }

    [Fact]
    public void Scripts_take_objects_of_a_convenient_by_name_and_type()
    {
        var hall = new SceneObject("Convenient").AddComponent<Convenient>();
        var chat = new SceneObject("ChatConvenient").AddComponent<Game.Chat.Convenient>();
        var button = new SceneObject("BtnOk");
        var image = RectTransform.Create("Icon").Object.AddComponent<Image>();
        // Both Convenient types get the same two entries: a scene object, and a component found
        // under its object's name.
        foreach (var list in new[] { hall.convenient, chat.convenient }) list.AddRange([button, image]);
        Lua.State["hall"] = hall;
        Lua.State["chat"] = chat;
        Lua.State["imageType"] = typeof(Image);
        Lua.State["graphicType"] = typeof(Graphic);

        var result = Lua.DoString("""
            local list = hall:GetList(imageType, 'Icon', 'BtnOk', 'Nope')
            return hall:GetObject('BtnOk', typeof(Engine.SceneObject)), chat:GetObject('Icon', imageType),
                   hall:GetObject('Icon', graphicType), list.Count, list[0], list[1], list[2]
            """, "test");

        Assert.Equal(7, result.Length);
        Assert.Same(button, result[0]);
        Assert.Same(image, result[1]);
        Assert.Null(result[2]); // a base type is another type, as for the native form
        Assert.Equal(3, Convert.ToInt32(result[3]));
        // GetList keeps one place per name asked for: Icon is an Image, BtnOk exists but is no
        // Image, and Nope is not in the list, so the last two places are null and the count stays
        // 3.
        Assert.Same(image, result[4]);
        Assert.Null(result[5]);
        Assert.Null(result[6]);
    }
}
