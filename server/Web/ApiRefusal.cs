namespace Hall.Server.Web;

/// <summary>A call the server turns down; its message goes back to the player in the reply envelope.</summary>
internal sealed class ApiRefusal(string message) : Exception(message)
{
    public const string BadToken = "登录已失效，请重新登录";

    public static ApiRefusal BadArgument(string key) => new($"参数错误: {key}");
}
