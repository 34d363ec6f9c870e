/*
 * Builds the login component in a test world, steps that world by hand and checks what the screen
 * shows, requests and logs. A test that needs a special network state, version reply or request
 * handler sets it before Build, because start-up reads it in the first frames. Steps of Frame
 * length carry the start-up forward, while timed effects are stepped in explicit seconds. Where a
 * flag must be set before the component wakes, it is added to an inactive object that is activated
 * afterwards. The closing tests check the static text formatters and the registered scene.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Lua;
using Newtonsoft.Json.Linq;
using LoginScreen = Game.Login.Login;
using Templates = Game.Login.LoginTemplates;

namespace Tests.Hall.Login;

/// <summary>
/// The login scene's start: its status line and message box, the network wait, the version check
/// against version.js and what follows it, on the hand-driven clock with a fake web host.
/// </summary>
public sealed class LoginSceneTests : LoginTest
{
    [Fact]
    public void Waking_shows_the_update_panel_builds_the_key_map_and_animates_the_status_line()
    {
        Network.Current = NetworkReachability.NotReachable; // keeps the check waiting on the status line
        var login = Build();

        Assert.True(login.update_panel!.ActiveSelf);
        Assert.False(login.login_Panel!.ActiveSelf);
        Assert.Equal("Login_Save", login.key["loginSave"]);
        Assert.Equal("LoginAccount", login.key["loginAccount"]);
        // The total is checked as well as the two entries above, so a key added to or lost from
        // the map fails here.
        Assert.Equal(5, login.key.Count);
        World.Step(Frame);
        Assert.Equal("1.0.0", login.version_Text!.Value);

        var seen = new List<string>();
        for (var i = 0; i < 80; i++)
        {
            // 80 steps of 0.0125 s make one second, fine enough to catch each text. The dots
            // change about every 0.3 s, so changes near 0.3, 0.6 and 0.9 s give four entries, the
            // last showing the return to one dot.
            World.Step(0.0125f);
            // A text is compared only with the entry before it, not with the whole list, so the
            // one-dot text is recorded again when the cycle wraps.
            if (seen.Count == 0 || seen[^1] != login.update_Text!.Value) seen.Add(login.update_Text!.Value);
        }
        Assert.Equal(["网络异常.", "网络异常..", "网络异常...", "网络异常."], seen);
    }

    [Fact]
    public void Without_a_network_the_box_says_so_and_the_check_resumes_when_one_comes_up_with_one_animation()
    {
        Network.Current = NetworkReachability.NotReachable;
        var login = Build();
        Steps(30);

        Assert.True(login.msgPanel!.ActiveSelf);
        Assert.Equal("当前没有网络", login.msg_Text!.Value);
        Assert.StartsWith("网络异常", login.update_Text!.Value);
        // While there is no network the check only waits: 30 frames must pass without a request
        // for the version document.
        Assert.Equal(0, VersionRequests);

        _version = () => HttpResponse.Failure("network: down"); // the check is seen again, and it then fails
        Network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        World.Step(Frame);
        Assert.Equal(1, VersionRequests);
        Steps(1);
        // The waiting text must be gone once the check has moved on; an earlier animation still
        // running would go on writing it to the same line.
        Assert.DoesNotContain("网络异常", login.update_Text!.Value);
    }

    /// <summary>
    /// Installed version, server version, and whether the update box is due. Parts compare as
    /// numbers: 1.0.9 is older than 1.0.10, though as text "9" sorts after "1". A missing part
    /// counts as zero, so 1.1 equals 1.1.0, whereas System.Version would rank 1.1 lower.
    /// </summary>
    public static TheoryData<string, string, bool> Versions => new()
    {
        { "1.0.9", "1.0.10", true },
        { "1.1", "1.1.0", false },
        { "1.0.0", "1.0.0", false },
        { "2.0.0", "1.9.9", false },
        { "1.0.0", "1.0.1", true },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void An_older_app_gets_the_update_box_otherwise_the_login_panel_shows(string installed, string server, bool update)
    {
        Application.Version = installed;
        // The reply carries an extra field, "other", which the reader has to tolerate.
        _version = () => HttpResponse.FromText(200, new JObject { ["android"] = server, ["androidUrl"] = "http://host/app.apk", ["other"] = 1 }.ToString());
        var login = Build();
        Steps(3);

        // The download address is kept in both outcomes, even when the installed version is
        // current and no box appears.
        Assert.Equal("http://host/app.apk", login.updateUrl);
        Assert.Equal(update, login.updateAppObj!.ActiveSelf);
        Assert.Equal(!update, login.update_Text!.Object.ActiveSelf);
        Assert.Equal(!update, login.login_Panel!.ActiveSelf);
        Assert.Equal(!update, login.login_Btn!.Object.ActiveSelf);
        Assert.Equal(update, login.update_panel!.ActiveSelf);
        // Counting the entries, instead of looking for one, also catches a completion that runs
        // twice.
        Assert.Equal(update ? 0 : 1, _log.Texts.Count(t => t == "更新完成"));
        Assert.Equal(0, Quit.RequestCount);
    }

    [Fact]
    public void A_failed_hot_update_says_so_on_the_status_line_and_keeps_the_login_panel_hidden()
    {
        // The handler in place is saved first, so the replacement can pass on what it does not
        // answer itself. Reading _http.Handler inside the lambda would make it call itself without
        // end.
        var web = _http.Handler!;
        _http.Handler = request => request.Url.StartsWith("https://hot", StringComparison.Ordinal) ? HttpResponse.FromText(404, "") : web(request);
        // The switch sits on a shared manager instance, not on the login component, so it can be
        // set before Build without an inactive holder.
        Game.Download.CheckResManager.Instance.UpdateMode = true;
        var login = Build();
        Steps(120); // past the end of the status line's running cycle

        Assert.Equal("更新失败", login.update_Text!.Value);
        Assert.True(login.update_panel!.ActiveSelf, string.Join("\n", _log.Texts));
        Assert.False(login.login_Panel!.ActiveSelf);
        Assert.DoesNotContain("更新完成", _log.Texts);
        Assert.Equal(0, Quit.RequestCount);
    }

    [Fact]
    public void The_version_document_is_asked_of_the_api_host_with_a_changing_number()
    {
        Build();
        Steps(2);

        // Single throws unless exactly one request matches, so a repeated version request fails
        // the test too.
        var url = _http.Requests.Single(r => r.Url.Contains("/update/version.js", StringComparison.Ordinal)).Url;
        Assert.StartsWith(Game.Default.ClientConfig.QuorvexAPI_Base + "/update/version.js?id=", url);
        // The + 4 skips the length of "?id=" to leave the number alone; the invariant culture
        // reads its decimal point the same way on any machine.
        var id = double.Parse(url[(url.IndexOf("?id=", StringComparison.Ordinal) + 4)..], System.Globalization.CultureInfo.InvariantCulture);
        // The number is the UTC time in seconds since 1970. It was taken during Build or the
        // steps, before this line runs, so the range reaches 60 s back and only 1 s ahead.
        Assert.InRange(id, (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds - 60, (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds + 1);
        Assert.Contains(_log.Texts, t => t == "检查版本更新  " + url);
    }

    /// <summary>
    /// Status, body and the start of the expected log line. A missing reply or a 404 is logged as a
    /// failed request; a 200 whose body is not a JSON object, or lacks either the version or the
    /// address, is logged as a parse error. Both fields are therefore required.
    /// </summary>
    public static TheoryData<string, int, string?, string> BadDocuments => new()
    {
        { "no reply", 0, null, "请求失败: " },
        { "not found", 404, "", "请求失败: " },
        { "not JSON", 200, "<html>", "解析版本数据出错: " },
        { "an array", 200, "[1,2]", "解析版本数据出错: " },
        { "no version", 200, """{"androidUrl":"http://host/a.apk"}""", "解析版本数据出错: " },
        { "no address", 200, """{"android":"9.9.9"}""", "解析版本数据出错: " },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_version_document_that_cannot_be_had_or_read_ends_the_app_3_s_after_the_message(string _, int status, string? body, string logged)
    {
        // A null body stands for no reply at all, and the row's status 0 is then unused.
        _version = () => body is null ? HttpResponse.Failure("network: down") : HttpResponse.FromText(status, body);
        var login = Build();
        Steps(3);

        Assert.True(login.msgPanel!.ActiveSelf);
        Assert.Equal("检查更新失败，即将退出游戏", login.msg_Text!.Value);
        Assert.Single(_log.StartingWith(logged));
        Assert.False(login.login_Panel!.ActiveSelf);
        Assert.False(login.updateAppObj!.ActiveSelf);
        // The quit has to fall between these two checks. At 60 frames a second, 170 frames are
        // about 2.8 s and 185 about 3.1 s, so the 3 s delay lies between them; a changed delay or
        // frame length needs new counts.
        Steps(170);
        Assert.Equal(0, Quit.RequestCount);
        Steps(15);
        Assert.Equal(1, Quit.RequestCount);
    }

    [Fact]
    public void The_message_box_closes_with_its_button_and_the_decline_button_quits()
    {
        var login = Build();
        World.Step(Frame);
        login.MessageShow("你好");
        Assert.Equal("你好", login.msg_Text!.Value);
        Assert.True(login.msgPanel!.ActiveSelf);

        login.msg_Btn!.OnClick.Invoke();
        Assert.False(login.msgPanel.ActiveSelf);

        login.notice_Btn!.OnClick.Invoke();
        Assert.True(login.notice_Obj!.ActiveSelf);
        login.notice_Close_Btn!.OnClick.Invoke();
        Assert.False(login.notice_Obj.ActiveSelf);
        login.ment_Btn!.OnClick.Invoke();
        Assert.True(login.ment_Obj!.ActiveSelf);
        login.ment_Close_Btn!.OnClick.Invoke();
        Assert.False(login.ment_Obj.ActiveSelf);

        login.update_pass_Btn!.OnClick.Invoke();
        // Quit requests are counted and do not end the process, so the test can run on and check
        // them.
        Assert.Equal(1, Quit.RequestCount);
    }

    [Fact]
    public void ShowVideo_uncovers_the_video_after_half_a_second_and_nothing_starts_it_by_itself()
    {
        var login = Build();
        // Many frames pass without a call to ShowVideo, and the mask must still cover the video;
        // this proves that start-up does not run the routine.
        Steps(60);
        Assert.True(login.video_mask!.ActiveSelf);

        login.StartRoutine(login.ShowVideo());
        // 0.45 s and then 0.1 s more bracket the half second: still covered at 0.45 s, uncovered
        // by 0.55 s.
        World.Step(0.45f);
        Assert.True(login.video_mask.ActiveSelf);
        World.Step(0.1f);
        Assert.False(login.video_mask.ActiveSelf);
    }

    [Fact]
    public void The_background_video_is_the_built_in_file_shown_over_its_still_once_its_first_picture_comes_and_looping()
    {
        var videos = (FakeVideoService)Platform.Video;
        var login = Build();
        var player = login.videoPlayer!;
        Assert.EndsWith("login_bg.mp4", player.Url);
        Assert.True(File.Exists(player.Url));
        var still = login.video_RawImage!.Texture;
        Assert.NotNull(still); // shown until the first picture, and when the video cannot be played
        World.Step(Frame);
        Assert.Single(videos.Opened); // played on start; no such file for the fake, so the still stays
        Assert.Same(still, login.video_RawImage.Texture);

        // The fake knows a video only by its address, so registering one under the first player's
        // Url lets the second Build, which uses the same file, open it and deliver a picture.
        videos.Videos[player.Url] = new FakeVideo { FrameCount = 3, FrameRate = 10 };
        var again = Build();
        World.Step(Frame);
        Assert.True(again.videoPlayer!.IsLooping);
        // The image now shows the player's own texture, which is how the still gets replaced.
        Assert.Same(again.videoPlayer.Texture, again.video_RawImage!.Texture);
        Assert.NotSame(still, again.video_RawImage.Texture);
    }

    [Fact]
    public void A_new_animation_ends_the_running_one_and_a_cleared_flag_ends_it_after_its_cycle()
    {
        Network.Current = NetworkReachability.NotReachable;
        var login = Build();
        World.Step(Frame);
        login.TipAni("甲");
        Assert.Equal("甲.", login.update_Text!.Value);
        // 0.31 s is just over one dot period, so each such step adds exactly one dot.
        World.Step(0.31f);
        Assert.Equal("甲..", login.update_Text.Value);
        login.TipAni("乙");
        // The dots start again from one with the new text. Had the first animation survived, both
        // would be writing to the same line.
        World.Step(0.31f);
        Assert.Equal("乙..", login.update_Text.Value);
        // Clearing the flag does not stop the text at once: the third dot still comes, then the
        // cycle ends. Two more periods would show "乙." again if the routine went on, so the
        // unchanged text and the stopped routine together prove the end.
        login.tip_Enable = false;
        World.Step(0.31f);
        Assert.Equal("乙...", login.update_Text.Value);
        World.Step(0.31f);
        World.Step(0.31f);
        Assert.Equal("乙...", login.update_Text.Value);
        Assert.False(login.TipRoutine!.IsRunning);
    }

    [Fact]
    public void Start_loads_the_framework_modules_through_the_scene_loader()
    {
        var login = Build();
        World.Step(Frame);

        var lua = LuaProgram.luaEnv!;
        foreach (var global in new[] { "Controller", "Model", "View", "Notification", "JmpGame" })
            Assert.NotNull(lua.Get(global));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("lua ", StringComparison.Ordinal));

        // The loader takes its path by ref, hence the local variables. The path has no extension,
        // and the bytes must equal those of class.lua in the resources folder beside the test
        // program.
        var path = "LuaScripts/PureMVC/class";
        var bytes = login.LoadLuaFromAssetbundle(ref path);
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "LuaScripts", "PureMVC", "class.lua")),
            Encoding.UTF8.GetString(bytes!));
        // Two ways to get null: a path outside LuaScripts, and one inside it with no such file.
        // For the second, the log must name the path.
        var other = "Other/Thing";
        Assert.Null(login.LoadLuaFromAssetbundle(ref other));
        var missing = "LuaScripts/Nothing/Here";
        Assert.Null(login.LoadLuaFromAssetbundle(ref missing));
        Assert.Contains("not find this lua script: LuaScripts/Nothing/Here", _log.Texts);
    }

    [Fact]
    public void The_modules_and_loader_the_scene_sets_up_carry_the_jump_into_the_user_centre()
    {
        // The target scene has to be registered before the jump, which looks it up by name.
        Game.UserCenter.UserCenterScene.Register();
        Build();
        Steps(2);

        SceneJumps.Run(SceneJumps.BackToLobby);
        // The jump may take some frames, so the loop stops on arrival and gives up after 10; the
        // name check below then reports a jump that never landed.
        for (var i = 0; i < 10 && SceneManager.ActiveScene.Name != "UserCenter_Vasto2"; i++) World.Step(Frame);
        // Further frames let the new scene's scripts run, so that their errors would be in the log
        // before it is searched.
        Steps(3);

        Assert.Equal("UserCenter_Vasto2", SceneManager.ActiveScene.Name);
        Assert.NotNull(World.Find("Canvas/" + Game.UserCenter.UserCenterTemplate.RootName)?.GetComponent<LuaMonobehaviour>());
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("lua", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_release_build_turns_the_log_off_and_mutes_printing()
    {
        var holder = new SceneObject("holder");
        // The object stays inactive until DebugBuild is cleared, because waking is what reads the
        // flag; set after activation, it would come too late.
        holder.SetActive(false);
        var login = holder.AddComponent<LoginScreen>();
        login.DebugBuild = false;
        holder.SetActive(true);

        Assert.False(Log.Enabled);
        // Lua's debug.getinfo reports "C" for a built-in function and "Lua" for one written in
        // Lua, so this shows that print has been replaced by a script function.
        Assert.Equal("Lua", LuaProgram.luaEnv!.DoString("return debug.getinfo(print).what", "test")[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_update_mode_the_common_script_runs_only_when_its_digest_matches(bool matches)
    {
        const string script = "updated_by_script = 42";
        var digest = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(script))); // upper case: compared without case
        // Only the last digit changes, 0 to 1 and anything else to 0, so the wrong digest is still
        // hexadecimal and of the right length, and is refused for its value alone.
        if (!matches) digest = digest[..^1] + (digest[^1] == '0' ? "1" : "0");
        _http.Handler = request =>
        {
            if (request.Url.StartsWith("http://files.test/common.lua", StringComparison.Ordinal)) return HttpResponse.FromText(200, script);
            if (request.Url.Contains("/update/version.js", StringComparison.Ordinal)) return _version();
            // %22 is an escaped double quote, so this matches the request whose arguments hold
            // "Common" as a whole JSON string.
            if (request.Url.Contains("%22Common%22", StringComparison.Ordinal))
            {
                // Two entries are listed and only the last may be used: the check further down
                // requires that old.lua is never requested.
                return HttpResponse.FromText(200, new JObject
                {
                    ["state"] = 1,
                    ["data"] = new JArray(new JObject { ["MD5"] = "x", ["Path"] = "http://files.test/old.lua" },
                        new JObject { ["MD5"] = digest, ["Path"] = "http://files.test/common.lua" }),
                }.ToString());
            }
            // Other requests get a successful but empty list, so they bring no further scripts
            // into the run.
            return HttpResponse.FromText(200, """{"state":1,"data":[]}""");
        };
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var login = holder.AddComponent<LoginScreen>();
        login.UpdateMode = true;
        holder.SetActive(true);
        Steps(5);

        // Lua integers arrive as long, hence 42L; a global that was never assigned reads as null,
        // which shows the refused script did not run.
        Assert.Equal(matches ? 42L : null, LuaProgram.luaEnv!.Get("updated_by_script"));
        Assert.DoesNotContain(_http.Requests, r => r.Url.Contains("old.lua", StringComparison.Ordinal));
        Assert.Equal(1, VersionRequests); // the version check follows either way
    }

    /// <summary>
    /// The unit is chosen from the byte count before rounding. 1048575 is one byte short of a
    /// megabyte, so it stays in KB, and 1023.999 rounds to 1024.00. Plain bytes have no decimals.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048575L, "1024.00 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    [InlineData(5368709120L, "5.00 GB")]
    public void FormatSize_writes_bytes_then_two_decimals_of_the_next_unit(long bytes, string text) =>
        Assert.Equal(text, LoginScreen.FormatSize(bytes));

    /// <summary>
    /// The fraction becomes a rounded percentage, 0.456 giving 45.6 and so 46%, and is then held to
    /// 99: a finished download still shows 99%.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0.456f, "(3/10)    46%")]
    [InlineData(10, 10, 1f, "(10/10)    99%")]
    [InlineData(0, 4, 0f, "(0/4)    0%")]
    public void The_hot_update_progress_line_is_capped_at_99(int current, int all, float progress, string text) =>
        Assert.Equal(text, LoginScreen.DownloadProgressText(current, all, progress));

    /// <summary>
    /// A fraction above 1 is held as well: 1.2 would be 120%.
    /// </summary>
    [Fact]
    public void The_unpack_line_is_capped_at_99() =>
        Assert.Equal("正在解压资源     99%", LoginScreen.UnpackProgressText(1.2f));

    [Fact]
    public void The_login_scene_is_registered_under_the_skins_name_with_its_canvas()
    {
        Game.Login.LoginScene.Register();
        SceneManager.LoadScene("Login_Vasto2");
        Steps(2);

        Assert.Equal("Login_Vasto2", SceneManager.ActiveScene.Name);
        var canvas = SceneObject.FindInWorld("Canvas");
        Assert.NotNull(canvas);
        // The component is looked for under the canvas at the root name, so a login root placed
        // elsewhere in the scene fails.
        Assert.NotNull(canvas!.Find(Templates.RootName)!.GetComponent<LoginScreen>());
    }
}
