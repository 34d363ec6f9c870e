/// <summary>Server error codes and their texts.</summary>
public static class ErrorMap
{
    /// <summary>
    /// Null until InitDic runs; GetErroInfo fills it on first use, so callers need no set-up call.
    /// </summary>
    public static Dictionary<int, string>? rdDic;

    public static void InitDic()
    {
        // Builds a new table on each call, so entries added to the previous one are lost. The
        // codes have gaps, such as 7 to 9.
        rdDic = new Dictionary<int, string>
        {
            [0] = "未找到错误的详细信息",
            [1] = "操作成功",
            [2] = "错误",
            [3] = "异常",
            [4] = "会话过期",
            [5] = "获取用户所在位置失败",
            [6] = "用户不在当前桌子",
            [10] = "已经在房间里",
            [11] = "房卡扣除失败",
            [12] = "创建桌子失败",
            [13] = "该房间已经开始或者解散不允许中途加入",
            [14] = "桌子满了",
            [15] = "桌子编号错误",
            [16] = "重新加入桌子失败",
            [17] = "用户没有加入桌子",
            [18] = "离开房间失败",
            [19] = "距离太近",
            [20] = "加入房间时房间没有开启或者已经解散",
            [21] = "游戏已经开始",
            [22] = "游戏未开始",
            [23] = "操作有误",
            [30] = "桌子处于已经打牌的状态，还在等待操作不能打牌",
            [31] = "不是自己的手牌",
            [40] = "杠牌检测不通过",
            [50] = "等待其他人操作",
            [60] = "碰牌检测不通过",
            [70] = "胡牌检测不通过",
            [100] = "请重新操作",
            [30000] = "客户端错误码",
        };
    }

    /// <summary>The text of the code, or that of code 0 for an unknown code.</summary>
    public static string GetErroInfo(int erroCode)
    {
        if (rdDic is null) InitDic();
        // Code 14 gives its own text, while 7 is absent and falls back to the text of code 0.
        // Entry 0 must therefore stay in the table, or an unknown code throws
        // KeyNotFoundException.
        return rdDic!.TryGetValue(erroCode, out var text) ? text : rdDic[0];
    }
}
