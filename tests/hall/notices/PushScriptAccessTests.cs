using Game.Socket;
using Tests.Hall.Services;

namespace Tests.Hall.Notices;

/// <summary>What the scripts reach of the push socket: the start call and the chat constants.</summary>
public sealed class PushScriptAccessTests : LuaTestHost
{
    // the push socket is not wanted yet, as in a fresh process (a test before this one may have started it)
    public PushScriptAccessTests() => SelfUseApi.isQuiteOrCancel = false;

    [Fact]
    public void Scripts_read_the_push_and_chat_constants_and_see_the_start_call()
    {
        var result = Lua.DoString("""
            local api = Game.Socket.SelfUseApi
            return api.SingleMessageTableName, api.clickSound, Game.Socket.UserCmd.EnterGame,
                Game.Socket.NetMessageController.OnHandle ~= nil, api.isQuiteOrCancel
            """, "test");
        Assert.Equal(["CRSingleMessage", "click_Lts", 10000L, true, false], result);
    }

    [Fact]
    public void Scripts_reach_the_nested_constant_groups()
    {
        var result = Lua.DoString("""
            local api = Game.Socket.SelfUseApi
            return api.MessageType.Customization, api.SystemMessageType.GameInfomation, api.GroupState.Dissolution
            """, "test");
        Assert.Equal([(long)int.MaxValue, 90002L, 3L], result);
    }

    public override void Dispose()
    {
        SelfUseApi.isQuiteOrCancel = false;
        base.Dispose();
    }
}
