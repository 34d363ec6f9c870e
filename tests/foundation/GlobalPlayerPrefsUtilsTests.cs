/*
 * Checks that the accessors of GlobalPlayerPrefsUtils use the right key, default and value range
 * in the settings store. The constructor installs fake platform services and keeps the in-memory
 * store, so a test can write through an accessor and look at the raw entry, or the other way
 * round. Similar accessors share one test, with their key and delegates supplied as a row of
 * theory data. Dispose adds a check that applies to each test: no explicit save happened.
 */
using Engine.Platform;
using Engine.Platform.Fakes;
using Tests.Engine;

namespace Tests.Foundation;

public class GlobalPlayerPrefsUtilsTests : EngineTest
{
    /// <summary>
    /// Looked up on each use, so the delegates in the theory data reach the instance when a test
    /// runs them, not when the rows are built.
    /// </summary>
    private static GlobalPlayerPrefsUtils P => GlobalPlayerPrefsUtils.Instance;
    private readonly MemorySettingsStore _store;

    public GlobalPlayerPrefsUtilsTests()
    {
        Platform.UseFakes();
        // The cast relies on the fakes being installed by the line before.
        _store = (MemorySettingsStore)Platform.Settings;
    }

    public override void Dispose()
    {
        Assert.Equal(0, _store.SaveCount); // the accessors never force the store to disk
        // Installs the fakes again so that a store swapped in or filled by a test is not left for
        // the next one.
        Platform.UseFakes();
        base.Dispose();
    }

    /// <summary>
    /// A null Set marks a value that has no setter, and the test then writes it to the store
    /// directly. ToString returns the key so that a failing row can be recognised by name.
    /// </summary>
    public sealed record TextSetting(string Key, Func<string> Get, Action<string>? Set, Action? Delete)
    {
        public override string ToString() => Key;
    }

    /// <summary>
    /// Game and part numbers are joined to the key as text with an underscore between them only:
    /// game 10, part 2 gives Game_Down_Url10_2. In Game_Down_MD51_0 the 5 belongs to MD5, followed
    /// by game 1 and part 0.
    /// </summary>
    public static TheoryData<TextSetting> Texts => new()
    {
        new("unionid", () => P.GetUnionId(), v => P.SetUnionId(v), () => P.DeleteUnionId()),
        new("PhoneNum", () => P.GetPhoneNum(), v => P.SetPhoneNum(v), () => P.DeletePhoneNum()),
        new("Login_User", () => P.GetLoginUser(), v => P.SetLoginUser(v), () => P.DeleteLoginUser()),
        new("Login_Pass", () => P.GetLoginPass(), null, () => P.DeleteLoginPass()),
        new("SetPasswordPhoneNum", () => P.GetPasswordPhoneNum(), v => P.SetPasswordPhoneNum(v), () => P.DeletePasswordPhoneNum()),
        new("SetPasswordCode", () => P.GetPasswordCode(), v => P.SetPasswordCode(v), () => P.DeletePasswordCode()),
        new("Game_Down_Url10_2", () => P.GetGameDownUrl(10, 2), v => P.SetGameDownUrl(10, 2, v), () => P.DeleteGameDownUrl(10, 2)),
        new("Game_Down_MD51_0", () => P.GetGameDownMd5(1, 0), v => P.SetGameDownMd5(1, 0, v), () => P.DeleteGameDownMd5(1, 0)),
        new("Game_Down_Size12_11", () => P.GetGameDownSize(12, 11), v => P.SetGameDownSize(12, 11, v), () => P.DeleteGameDownSize(12, 11)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_settings_read_empty_when_absent_and_round_trip_under_their_key(TextSetting s)
    {
        Assert.Equal("", s.Get());
        var value = "13800138000 名字 " + s.Key;
        if (s.Set is not null)
        {
            s.Set(value);
            Assert.Equal(value, _store.GetString(s.Key));
        }
        else
        {
            _store.SetString(s.Key, value); // written by the login itself
        }
        Assert.Equal(value, s.Get());
        // The whole key list is compared, so a write to a second or misspelt key would fail here.
        Assert.Equal([s.Key], _store.Keys);

        s.Delete!();
        Assert.False(_store.HasKey(s.Key));
        Assert.Equal("", s.Get());
    }

    public sealed record IntSetting(string Key, Func<int> Get, Action<int> Set, Action? Delete)
    {
        public override string ToString() => Key;
    }

    /// <summary>
    /// The package count puts an underscore before the game number, unlike the per-part keys. The
    /// region values have no delete accessor, hence null.
    /// </summary>
    public static TheoryData<IntSetting> Ints => new()
    {
        new("PhoneRegion", () => P.GetPhoneRegion(), v => P.SetPhoneRegion(v), null),
        new("Login_Region", () => P.GetLoginRegion(), v => P.SetLoginRegion(v), null),
        new("SetPasswordRegion", () => P.GetPasswordRegion(), v => P.SetPasswordRegion(v), null),
        new("Game_Down_PackageNum_7", () => P.GetGameDownPackageNum(7), v => P.SetGameDownPackageNum(7, v), () => P.DeleteGameDownPackageNum(7)),
        new("Game_Down_PackageNum_10", () => P.GetGameDownPackageNum(10), v => P.SetGameDownPackageNum(10, v), () => P.DeleteGameDownPackageNum(10)),
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void Integer_settings_read_zero_when_absent_and_store_values_unchanged(IntSetting s)
    {
        Assert.Equal(0, s.Get());
        // Negative and very large values must come back as written; these settings have no
        // clamping.
        foreach (var v in new[] { 3, -2, int.MaxValue })
        {
            s.Set(v);
            Assert.Equal(v, _store.GetInt(s.Key));
            Assert.Equal(v, s.Get());
        }
        // Three writes in a row leave one key, since each replaces the value before it.
        Assert.Equal([s.Key], _store.Keys);
        if (s.Delete is null) return;
        s.Delete();
        Assert.Equal(0, s.Get());
        Assert.Empty(_store.Keys);
    }

    /// <summary>
    /// Clamping happens on writing: 1.5 is stored as 1 and -0.2 as 0. An absent volume reads as 1,
    /// not 0, both before the first write and after deletion.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void The_volume_is_clamped_to_zero_to_one(float written, float stored)
    {
        Assert.Equal(1f, P.GetVolumeValue());
        P.SetVolumeValue(written);
        // The fallback of -1 lies outside the range, so a missing entry cannot pass for a stored
        // 0.
        Assert.Equal(stored, _store.GetFloat("VolumeValue", -1));
        Assert.Equal(stored, P.GetVolumeValue());
        P.DeleteVolumeValue();
        Assert.Equal(1f, P.GetVolumeValue());
    }

    /// <summary>
    /// Columns are the key, the number passed to the setter, the number expected in the store and
    /// the flag read back. Anything above zero is stored as 1, zero and below as 0.
    /// </summary>
    public static TheoryData<string, int, int, bool> FlagWrites => new()
    {
        { "Login_Save", 5, 1, true },
        { "Login_Save", 1, 1, true },
        { "Login_Save", 0, 0, false },
        { "Login_Save", -3, 0, false },
        { "Login_AutoLogin", 2, 1, true },
        { "Login_AutoLogin", -1, 0, false },
    };

    /// <summary>
    /// Chooses the accessors by key so that the rows can stay plain values. Any key other than
    /// Login_Save gets the auto-login set.
    /// </summary>
    private static (Func<bool> Get, Action<int> Set, Action Delete) Flag(string key) => key == "Login_Save"
        ? (() => P.GetLoginSave(), v => P.SetLoginSave(v), () => P.DeleteLoginSave())
        : (() => P.GetAutoLogin(), v => P.SetAutoLogin(v), () => P.DeleteAutoLogin());

    [Theory]
    [MemberData(nameof(FlagWrites))]
    public void Flags_are_written_as_zero_or_one(string key, int written, int stored, bool read)
    {
        var flag = Flag(key);
        Assert.False(flag.Get());
        flag.Set(written);
        // A missing key would give -99, which tells it apart from a stored 0.
        Assert.Equal(stored, _store.GetInt(key, -99));
        Assert.Equal(read, flag.Get());
        flag.Delete();
        Assert.False(_store.HasKey(key));
    }

    /// <summary>
    /// Writing to the store directly bypasses the setter's reduction to 0 or 1, so the getter meets
    /// 7 and -1: it must accept any value from 1 up and treat the negative one as false.
    /// </summary>
    [Theory]
    [InlineData("Login_Save", 7, true)]
    [InlineData("Login_Save", -1, false)]
    [InlineData("Login_AutoLogin", 1, true)]
    [InlineData("Login_AutoLogin", 0, false)]
    public void A_flag_stored_by_another_writer_is_true_from_one_up(string key, int stored, bool read)
    {
        _store.SetInt(key, stored);
        Assert.Equal(read, Flag(key).Get());
    }

    [Fact]
    public void Reads_go_to_the_store_each_time_and_see_only_their_own_key_and_type()
    {
        // Differs from Login_User in spelling, so the accessor must not find it.
        _store.SetString("loginUser", "remembered");
        Assert.Equal("", P.GetLoginUser());

        // A value of another type under the right key counts as absent: the text gives the default
        // volume 1, and the float below gives region 0.
        _store.SetString("VolumeValue", "0.5");
        Assert.Equal(1f, P.GetVolumeValue());
        _store.SetFloat("PhoneRegion", 2f);
        Assert.Equal(0, P.GetPhoneRegion());

        // With a different store behind the platform the same accessor returns the new value at
        // once, which shows that nothing is cached.
        Platform.Settings = new MemorySettingsStore();
        Platform.Settings.SetString("Login_User", "other store");
        Assert.Equal("other store", P.GetLoginUser());
        Platform.Settings = _store;
    }

    /// <summary>
    /// Game 4 is filled in only to show that its entries do not leak into game 3. The final key
    /// list also proves that reading absent settings creates no entries.
    /// </summary>
    [Fact]
    public void A_game_without_a_pack_list_has_no_parts_and_empty_texts()
    {
        P.SetGameDownPackageNum(4, 2);
        P.SetGameDownUrl(4, 1, "http://host/pack_1");
        Assert.Equal(0, P.GetGameDownPackageNum(3));
        for (var part = 0; part < 3; part++)
        {
            Assert.Equal("", P.GetGameDownUrl(3, part));
            Assert.Equal("", P.GetGameDownMd5(3, part));
            Assert.Equal("", P.GetGameDownSize(3, part));
        }
        Assert.Equal("http://host/pack_1", P.GetGameDownUrl(4, 1));
        Assert.Equal(["Game_Down_PackageNum_4", "Game_Down_Url4_1"], _store.Keys.Order());
    }
}
