/*
 * Runs the login scene's pack-list fetch with a fake web service and checks what it stores,
 * deletes, logs and asks next. A test sets up stored values, files and per-game replies, then
 * RunToEnd steps the routine until it stops. Three outcomes are told apart: a stored list, a game
 * that is skipped with its old values kept, and a list that ends the whole fetch. The last two
 * tests use a service that never answers, to show the time limit and the end by leaving the scene.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Default;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>The pack-list fetch of the login scene against web replies made per game by the test.</summary>
public sealed class PackListFetchTests : EngineTest
{
    /// <summary>
    /// Indexes into UPDATE_GAME_NAME in the order the fetch must ask them; the gaps, such as 3 and
    /// 5, are not asked. The tests use 7 as "Dorvo", 10 as "Fenla" and 11 as "Orbak".
    /// </summary>
    private static readonly int[] Games = [0, 1, 2, 4, 7, 10, 11, 12];

    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly string _savedVersion = Application.Version;
    private readonly FakeHttpService _http = new();
    private readonly LogCapture _log = new();

    /// <summary>The reply to the pack-list request of a game, by update name; games not here get an empty list.</summary>
    private readonly Dictionary<string, Func<HttpResponse>> _replies = new(StringComparer.Ordinal);

    public PackListFetchTests()
    {
        Paths.DataFolder = _data.Path;
        Application.Version = "2.3.4";
        // The dictionary is read at each request, so a test may fill in _replies any time before
        // the fetch asks for that game.
        _http.Handler = request => _replies.TryGetValue(Args(request)["Game"]!.ToString(), out var reply)
            ? reply()
            : HttpResponse.FromText(200, """{"state":1,"data":[]}""");
        Platform.Http = _http;
    }

    public override void Dispose()
    {
        _log.Dispose();
        Application.Version = _savedVersion;
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static GlobalPlayerPrefsUtils Prefs => GlobalPlayerPrefsUtils.Instance;

    private static JObject Args(HttpRequest request)
    {
        var query = new Uri(request.Url).Query;
        // Skips the six characters of "&args=" and takes the rest of the query, which works
        // because args is the last parameter. The remainder is unescaped before it is parsed as
        // JSON.
        var args = query[(query.IndexOf("&args=", StringComparison.Ordinal) + 6)..];
        return JObject.Parse(Uri.UnescapeDataString(args));
    }

    private static HttpResponse List(params (string Path, string Md5, string Size)[] parts) =>
        HttpResponse.FromText(200, new JObject
        {
            ["state"] = 1,
            ["data"] = new JArray(parts.Select(p => new JObject { ["Path"] = p.Path, ["MD5"] = p.Md5, ["Size"] = p.Size })),
        }.ToString());

    private static HttpResponse Reply(string text) => HttpResponse.FromText(200, text);

    private static Routine Start()
    {
        return PackListHost.StartFetch();
    }

    /// <summary>
    /// At most 200 frames, so a hanging fetch fails the test. A stopped routine doesn't mean
    /// success: it also stops on a list it can't store, which is why tests look for the
    /// "[GetUpdateData 完成]" line as well.
    /// </summary>
    private Routine RunToEnd()
    {
        var routine = Start();
        for (var frame = 0; frame < 200 && routine.IsRunning; frame++) World.Step(Frame);
        Assert.False(routine.IsRunning);
        return routine;
    }

    /// <summary>
    /// One byte is enough, since the tests only ask whether the file is there.
    /// </summary>
    private static void OnDisk(int game, int part) => File.WriteAllBytes(HallCtx.GetGameSavePath(game, part), [7]);

    /// <summary>
    /// The address "old" and size "1KB" differ from those in the replies, so a value that was not
    /// overwritten can be recognised.
    /// </summary>
    private static void Stored(int game, int part, string md5)
    {
        Prefs.SetGameDownUrl(game, part, "old");
        Prefs.SetGameDownMd5(game, part, md5);
        Prefs.SetGameDownSize(game, part, "1KB");
    }

    /// <summary>
    /// Turns the requested names back into indexes, in request order. An unknown name gives -1 and
    /// so fails the comparison.
    /// </summary>
    private int[] AskedGames() => _http.Requests.Select(r => Array.IndexOf(Assets.Code.Config.UPDATE_GAME_NAME, Args(r)["Game"]!.ToString())).ToArray();

    [Fact]
    public void Every_game_with_an_update_name_is_asked_in_order_with_the_platform_and_installed_version()
    {
        RunToEnd();
        Assert.Equal(Games, AskedGames());
        Assert.All(_http.Requests, r =>
        {
            Assert.Equal(LoginScene.UpdateTimeoutSeconds, r.Timeout!.Value.TotalSeconds);
            var args = Args(r);
            Assert.Equal(("Android", "2.3.4"), (args["Platform"]!.ToString(), args["Version"]!.ToString()));
            Assert.StartsWith(ClientConfig.QuorvexAPI_URL + "?methods=Update&args=", r.Url);
        });
        Assert.Equal(_http.Requests.Select(r => "[更新请求] 请求地址: " + r.Url), _log.StartingWith("[更新请求]"));
        Assert.Equal(["[GetUpdateData 完成]"], _log.StartingWith("[GetUpdateData"));
        // An empty list is still a valid answer: it sets the count to 0 and logs a success for
        // each of the eight games.
        Assert.All(Games, g => Assert.Equal(0, Prefs.GetGameDownPackageNum(g)));
        Assert.Equal(8, _log.StartingWith("[更新成功]").Count);
    }

    [Fact]
    public void Entries_go_to_the_part_their_address_names_and_changed_parts_on_disk_lose_their_file()
    {
        // part 2 is on disk and unchanged, part 0 on disk with another MD5, part 1 on disk with none stored,
        // and part 3 changed but not on disk
        OnDisk(10, 0); OnDisk(10, 1); OnDisk(10, 2);
        Stored(10, 0, "aaa"); Stored(10, 2, "ccc"); Stored(10, 3, "old3");
        // The entries are out of part order on purpose: the word in the address decides the part,
        // with select as 0, game as 1, scene as 2 and fgui1 as 3. "extra" matches none and is
        // stored under -1.
        _replies["Fenla"] = () => List(
            ("http://h/gamebundles_android/10_scene.p", "ccc", "3MB"),
            ("http://h/gamebundles_android/10_select.p", "AAA", "1.5MB"),
            ("http://h/gamebundles_android/10_game.p", "bbb", "800KB"),
            ("http://h/gamebundles_android/10_fgui1.p", "ddd", "2KB"),
            ("http://h/gamebundles_android/10_extra.p", "eee", "9KB"));

        RunToEnd();

        // The count is the number of entries, the one stored under -1 included.
        Assert.Equal(5, Prefs.GetGameDownPackageNum(10));
        (int Part, string Url, string Md5, string Size)[] expected =
        [
            (0, "http://h/gamebundles_android/10_select.p", "AAA", "1.5MB"),
            (1, "http://h/gamebundles_android/10_game.p", "bbb", "800KB"),
            (2, "http://h/gamebundles_android/10_scene.p", "ccc", "3MB"),
            (3, "http://h/gamebundles_android/10_fgui1.p", "ddd", "2KB"),
            (-1, "http://h/gamebundles_android/10_extra.p", "eee", "9KB"),
        ];
        Assert.Equal(expected, expected.Select(e =>
            (e.Part, Prefs.GetGameDownUrl(10, e.Part), Prefs.GetGameDownMd5(10, e.Part), Prefs.GetGameDownSize(10, e.Part))));
        // Part 0 goes because its MD5 differs, part 1 because no stored MD5 vouches for it; part 2
        // matches and stays. Part 3 changed too, but without a file there is nothing to clear and
        // no line below.
        Assert.Equal([false, false, true], new[] { 0, 1, 2 }.Select(p => HallCtx.IsHasGamePath(10, p)));
        // the MD5 comparison is exact: "aaa" and "AAA" differ
        Assert.Equal(["[资源变更] i:10, id:0, 清除旧资源", "[资源变更] i:10, id:1, 清除旧资源"], _log.StartingWith("[资源变更]"));
        Assert.Contains("[更新成功] Index: 10, 包数: 5", _log.Texts);
    }

    [Fact]
    public void A_shorter_list_sets_the_count_and_leaves_the_keys_of_the_parts_it_no_longer_names()
    {
        Prefs.SetGameDownPackageNum(11, 3);
        Stored(11, 2, "zzz");
        _replies["Orbak"] = () => List(("http://h/p/11_select.p", "m0", "1MB"), ("http://h/p/11_game.p", "m1", "2MB"));
        RunToEnd();
        // The count drops from 3 to 2, while part 2 keeps its "zzz": readers must go by the count,
        // not by which keys exist.
        Assert.Equal(2, Prefs.GetGameDownPackageNum(11));
        Assert.Equal(("m0", "m1", "zzz"), (Prefs.GetGameDownMd5(11, 0), Prefs.GetGameDownMd5(11, 1), Prefs.GetGameDownMd5(11, 2)));
    }

    /// <summary>
    /// The first value picks the reply in the test's switch, the second is the log line expected
    /// for it. {url} is filled in after the run, when the address of the request is known.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no reply", "[更新请求失败] Index: 7, 错误: connection refused" },
        { "server error", "[更新请求失败] Index: 7, 错误: HTTP 500" },
        { "empty", "[更新数据为空] Index: 7, URL: {url}" },
        { "blank", "[更新数据为空] Index: 7, URL: {url}" },
        { "refused", "[服务端返回失败] Index: 7, URL: {url}, Message: 游戏不存在" },
        { "unreadable", "[服务端返回失败] Index: 7, URL: {url}, Message: 解析出错" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_game_whose_list_does_not_come_keeps_its_earlier_values_and_the_others_are_still_asked(string reply, string line)
    {
        Prefs.SetGameDownPackageNum(7, 3);
        Stored(7, 0, "kept");
        OnDisk(7, 0);
        _replies["Dorvo"] = reply switch
        {
            "no reply" => () => HttpResponse.Failure("connection refused"),
            "server error" => () => HttpResponse.FromText(500, """{"state":1,"data":[]}"""),
            "empty" => () => Reply(""),
            "blank" => () => Reply(" \r\n\t "),
            "refused" => () => Reply("""{"state":0,"message":"游戏不存在","data":null}"""),
            _ => () => Reply("<html>busy</html>"),
        };
        _replies["Fenla"] = () => List(("http://h/p/10_select.p", "f0", "1MB"));

        RunToEnd();

        var url = _http.Requests.Single(r => Args(r)["Game"]!.ToString() == "Dorvo").Url;
        // A reply the server marks as failed, or one that can't be parsed, is logged as a warning;
        // a failed request or an empty body is logged as an error.
        var level = line.StartsWith("[服务端", StringComparison.Ordinal) ? LogLevel.Warning : LogLevel.Error;
        Assert.Contains((level, line.Replace("{url}", url, StringComparison.Ordinal)), _log.Lines);
        // Count, MD5 and cached file all stay, so a failed request doesn't cost the player a pack
        // already on disk.
        Assert.Equal((3, "kept", true), (Prefs.GetGameDownPackageNum(7), Prefs.GetGameDownMd5(7, 0), HallCtx.IsHasGamePath(7, 0)));
        Assert.Equal(Games, AskedGames());
        Assert.Equal(1, Prefs.GetGameDownPackageNum(10));
        Assert.Equal(["[GetUpdateData 完成]"], _log.StartingWith("[GetUpdateData"));
    }

    /// <summary>
    /// Each reply parses and has state 1, but its data can't be stored: an object, a string or
    /// nothing in place of the list, an entry with a missing or null Path, or an entry that is
    /// itself an array. Unlike a refused list, this ends the fetch: 10, 11 and 12 are not asked and
    /// the closing line is missing. In the fourth case one good entry comes first, and still no
    /// success is logged.
    /// </summary>
    [Theory]
    [InlineData("""{"state":1,"data":{"Path":"http://h/p/7_select.p"}}""")]
    [InlineData("""{"state":1,"data":"7_select.p"}""")]
    [InlineData("""{"state":1}""")]
    [InlineData("""{"state":1,"data":[{"Path":"http://h/p/7_select.p","MD5":"n0","Size":"1MB"},{"MD5":"n1","Size":"2MB"}]}""")]
    [InlineData("""{"state":1,"data":[{"Path":null,"MD5":"n0","Size":"1MB"}]}""")]
    [InlineData("""{"state":1,"data":[["http://h/p/7_select.p"]]}""")]
    public void A_list_that_cannot_be_stored_ends_the_fetch_there(string reply)
    {
        _replies["Dorvo"] = () => Reply(reply);
        RunToEnd();
        Assert.Equal([0, 1, 2, 4, 7], AskedGames());
        Assert.Empty(_log.StartingWith("[GetUpdateData"));
        Assert.Single(_log.StartingWith("[更新数据错误] Index: 7"));
        Assert.Empty(_log.StartingWith("[更新成功] Index: 7"));
    }

    [Fact]
    public void A_request_without_a_reply_is_given_up_after_fifteen_seconds_and_the_next_game_is_asked()
    {
        var pending = new PendingHttp();
        Platform.Http = pending;
        var routine = Start();
        // 14.9 seconds stay just under the limit, so only game 0 has been asked. The next 0.2
        // bring the clock to 15.1, which ends that request and starts the second.
        World.Run(14.9, 0.1f);
        Assert.Equal(1, pending.Count);
        World.Run(0.2, 0.1f);
        Assert.Equal(2, pending.Count);
        Assert.Equal(["[更新请求失败] Index: 0, 错误: " + HttpResponse.TimeoutError], _log.StartingWith("[更新请求失败]"));
        Assert.True(routine.IsRunning);
        // The replies never come, so the routine is stopped by hand and not waited for.
        routine.Stop();
    }

    [Fact]
    public void Leaving_the_login_scene_ends_the_fetch_with_games_outstanding()
    {
        var pending = new PendingHttp();
        Platform.Http = pending;
        var routine = Start();
        World.Step(Frame);
        SceneObject.Destroy(World.Roots.Single(r => r.Name == "Login"));
        // Forty seconds are well past the 15-second limit, so a routine that had survived its root
        // would have given up and asked further games. The count staying at 1 shows that it ended.
        World.Run(40, 0.5f);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, pending.Count);
        Assert.Empty(_log.StartingWith("[GetUpdateData"));
    }

    /// <summary>
    /// A web service whose replies never arrive: the returned task is never completed and the
    /// cancel token is ignored, so only a limit on the caller's side ends the wait.
    /// </summary>
    private sealed class PendingHttp : IHttpService
    {
        private int _count;

        public int Count => _count;

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
        {
            // Interlocked keeps the count right even if requests are sent from more than one
            // thread.
            Interlocked.Increment(ref _count);
            return new TaskCompletionSource<HttpResponse>().Task;
        }

        /// <summary>
        /// Fetching the lists must not download a pack; an attempt would throw here.
        /// </summary>
        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();
    }
}
