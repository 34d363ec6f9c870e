/*
 * Compares the messages made by NetManager's Build methods with the exact text expected for the
 * game server. The builders return a JObject, CmdMessage.ToText turns it into indented text, and
 * Expected writes the same envelope by hand, so a change of member order, number format or JSON
 * type shows up as a string difference. Further tests look at single tokens for angle rounding,
 * token type and array ownership, and at send calls made with no connection.
 */
using Assets.Code.Fenla;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla;

/// <summary>The text of every Fenla request, member order and JSON types included.</summary>
public sealed class FenlaRequestTests : FenlaTest
{
    private static string Text(JObject message) => CmdMessage.ToText(message);

    /// <summary>
    /// The data argument must already carry its four-space indent and no final line break. Line
    /// ends are plain \n, so the text must not vary with the platform.
    /// </summary>
    private static string Expected(int cmd, string data) =>
        "{\n  \"Cmd\": " + cmd + ",\n  \"Data\": {\n" + data + "\n  }\n}";

    /// <summary>
    /// Member order follows no common rule: join room puts Level before Token, and BuildShoot takes
    /// the score before the code but writes Code first. Coin counts and values go beyond the int
    /// range, and a missing fish value becomes an empty string instead of null.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { Text(NetManager.BuildEnterGame("tk")), Expected(10000, "    \"Token\": \"tk\"") },
        { Text(NetManager.BuildTokenOnly(UserCmd.LeaveGame, "tk")), Expected(10001, "    \"Token\": \"tk\"") },
        { Text(NetManager.BuildJoinRoom(2, "tk")), Expected(10005, "    \"Level\": 2,\n    \"Token\": \"tk\"") },
        { Text(NetManager.BuildTokenOnly(UserCmd.UserLeaveRoom, "tk")), Expected(10006, "    \"Token\": \"tk\"") },
        { Text(NetManager.BuildTokenOnly(UserCmd.UserJoinDesk, "tk")), Expected(10007, "    \"Token\": \"tk\"") },
        { Text(NetManager.BuildTokenOnly(UserCmd.UserLeaveDesk, "tk")), Expected(10008, "    \"Token\": \"tk\"") },
        {
            Text(NetManager.BuildShoot("tk", 123.46f, 20000, 77, 3, -1)),
            Expected(10010, "    \"Token\": \"tk\",\n    \"Angle\": 123.5,\n    \"Code\": 77,\n    \"Score\": 20000,\n    \"ID\": 3,\n    \"LockFishCode\": -1")
        },
        {
            Text(NetManager.BuildUserFishHit("tk", 77, new JArray(501))),
            Expected(10011, "    \"Token\": \"tk\",\n    \"Code\": 77,\n    \"FishCode\": [\n      501\n    ]")
        },
        { Text(NetManager.BuildUserFishHit("tk", 5, null)), Expected(10011, "    \"Token\": \"tk\",\n    \"Code\": 5,\n    \"FishCode\": \"\"") },
        {
            Text(NetManager.BuildCoins(UserCmd.UserStorageCoins, 12345678901, "tk")),
            Expected(1900, "    \"Token\": \"tk\",\n    \"CoinCount\": 12345678901")
        },
        {
            Text(NetManager.BuildCoins(UserCmd.UserWithdrawalsCoins, 500, "tk")),
            Expected(1901, "    \"Token\": \"tk\",\n    \"CoinCount\": 500")
        },
        {
            Text(NetManager.BuildTransformValue(1, 2, 9000000000, "tk")),
            Expected(1902, "    \"Token\": \"tk\",\n    \"SourceType\": 1,\n    \"TargetType\": 2,\n    \"Value\": 9000000000")
        },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_are_indented_with_their_members_in_order(string actual, string expected) =>
        Assert.Equal(expected, actual);

    /// <summary>
    /// 12.25 and 12.75 are exact in binary and so are true ties, which go to the even digit: 12.2
    /// and 12.8. 359.96 rounds up to 360.0 and is not wrapped to 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 90.0)]
    [InlineData(12.25f, 12.2)]   // half to even
    [InlineData(12.75f, 12.8)]
    [InlineData(-45.04f, -45.0)]
    [InlineData(359.96f, 360.0)]
    public void Shot_angles_go_out_as_floating_numbers_to_one_decimal(float angle, double sent)
    {
        var angleToken = NetManager.BuildShoot("tk", angle, 1, 2, 0, 9)["Data"]!["Angle"]!;
        Assert.Equal(JTokenType.Float, angleToken.Type);
        // The comparison is exact, so the rounded value has to be a double: 12.2 held as a float
        // and widened would be about 12.1999998 and fail.
        Assert.Equal(sent, angleToken.Value<double>());
        // the text keeps the floating form even for whole numbers
        Assert.Contains("\"Angle\": " + sent.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture), Text(NetManager.BuildShoot("tk", angle, 1, 2, 0, 9)));
    }

    [Fact]
    public void Bank_tokens_go_out_as_the_given_json_value()
    {
        // A null token must still be present as a JSON null, and the number 42 below must not turn
        // into the string "42".
        Assert.Equal(JTokenType.Null, NetManager.BuildCoins(UserCmd.UserStorageCoins, 1, null)["Data"]!["Token"]!.Type);
        var numeric = NetManager.BuildTransformValue(0, 1, 2, new JValue(42))["Data"]!["Token"]!;
        Assert.Equal(JTokenType.Integer, numeric.Type);
    }

    [Fact]
    public void A_hit_report_copies_the_fish_value_so_the_callers_array_stays_its_own()
    {
        var fish = new JArray(1);
        var message = NetManager.BuildUserFishHit("tk", 3, fish);
        // Json.NET puts a token without a parent into the tree itself, not a copy. Without a copy
        // in the builder this Add would reach the message too and give it two entries.
        fish.Add(2);
        Assert.Single((JArray)message["Data"]!["FishCode"]!);
    }

    [Fact]
    public void Requests_without_a_connection_are_dropped_without_a_failure()
    {
        // The precondition for the calls below: with no client they have nowhere to send, and the
        // test passes if none of them throws.
        Assert.Null(NetManager.Client);
        NetManager.Shoot("tk", 10f, 1000, 1, 0, -1);
        NetManager.UserFishHit("tk", 1);
        NetManager.EnterGame("tk");
        NetManager.UserTransformValue(1, 2, 3, "tk");
        Assert.False(NetManager.IsConnected());
    }
}
