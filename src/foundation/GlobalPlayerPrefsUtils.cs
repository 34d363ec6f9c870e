/*
 * Keeps volume, account, login, password-reset and pack-list values in the engine's settings
 * store, one entry per value. Callers go through the single shared instance; its methods make one
 * store call each, under either a fixed key or a key built from numbers. The pack lists use built
 * keys: a count per game, and a url, md5 and size per game and part. The entries are independent,
 * so the class does not keep related ones in step: whoever writes or deletes a group must handle
 * its members one by one.
 */
using System.Globalization;
using Engine;

/// <summary>
/// Typed read, write and delete of the hall's own settings keys. Nothing is cached: every read goes
/// to the settings store, and nothing here asks the store to save.
/// </summary>
public sealed class GlobalPlayerPrefsUtils
{
    /// <summary>
    /// Created on the first use of Instance; it holds only key names, so the settings themselves
    /// live entirely in the store.
    /// </summary>
    private static GlobalPlayerPrefsUtils? _instance;

    /// <summary>
    /// These literals are the names the values are stored under on the device; changing one leaves
    /// the old value behind under the old name, and reads no longer find it.
    /// </summary>
    private readonly string VolumeValueKey = "VolumeValue";
    private readonly string UnionIdKey = "unionid";
    private readonly string PhoneNumKey = "PhoneNum";
    private readonly string PhoneRegionKey = "PhoneRegion";
    private readonly string LoginSaveKey = "Login_Save";
    private readonly string LoginUserKey = "Login_User";
    private readonly string LoginRegionKey = "Login_Region";
    /// <summary>
    /// This class reads and deletes this key but has no setter for it, so renaming it also means
    /// changing the code that writes the password.
    /// </summary>
    private readonly string LoginPassKey = "Login_Pass";
    private readonly string AutoLoginKey = "Login_AutoLogin";
    /// <summary>
    /// Kept apart from PhoneNum and Login_User, so a password reset does not overwrite the
    /// account's or the login's number.
    /// </summary>
    private readonly string PasswordPhoneNumKey = "SetPasswordPhoneNum";
    private readonly string PasswordCodeKey = "SetPasswordCode";
    private readonly string PasswordRegionKey = "SetPasswordRegion";
    /// <summary>
    /// Ends in an underscore because PackageNumKey appends the game number directly: game 3 gives
    /// Game_Down_PackageNum_3.
    /// </summary>
    private readonly string GameDownPackageNumKey = "Game_Down_PackageNum_";
    private readonly string GameDownUrlKey = "Game_Down_Url";
    private readonly string GameDownMd5Key = "Game_Down_MD5";
    private readonly string GameDownSizeKey = "Game_Down_Size";

    private GlobalPlayerPrefsUtils() { }

    public static GlobalPlayerPrefsUtils Instance => _instance ??= new GlobalPlayerPrefsUtils();

    // ---- volume ----------------------------------------------------------------------------------

    public float GetVolumeValue() => Settings.GetFloat(VolumeValueKey, 1f);

    /// <summary>
    /// Clamped on writing only, so 1.4 is stored as 1 and -0.2 as 0; the getter returns whatever
    /// the store holds.
    /// </summary>
    public void SetVolumeValue(float volumeValue) => Settings.SetFloat(VolumeValueKey, Math.Clamp(volumeValue, 0f, 1f));

    /// <summary>
    /// With the key gone, GetVolumeValue falls back to its default of 1, full volume.
    /// </summary>
    public void DeleteVolumeValue() => Settings.DeleteKey(VolumeValueKey);

    // ---- account -------------------------------------------------------------------------------

    public string GetUnionId() => Settings.GetString(UnionIdKey);

    public void SetUnionId(string unionId) => Settings.SetString(UnionIdKey, unionId);

    public void DeleteUnionId() => Settings.DeleteKey(UnionIdKey);

    public string GetPhoneNum() => Settings.GetString(PhoneNumKey);

    public void SetPhoneNum(string phoneNum) => Settings.SetString(PhoneNumKey, phoneNum);

    /// <summary>
    /// Leaves PhoneRegion stored, as that is a separate entry.
    /// </summary>
    public void DeletePhoneNum() => Settings.DeleteKey(PhoneNumKey);

    public int GetPhoneRegion() => Settings.GetInt(PhoneRegionKey);

    /// <summary>
    /// Stores the number as given, without checking it against the region list.
    /// </summary>
    public void SetPhoneRegion(int index) => Settings.SetInt(PhoneRegionKey, index);

    // ---- login ---------------------------------------------------------------------------------

    /// <summary>True when the stored flag is 1 or more.</summary>
    public bool GetLoginSave() => Settings.GetInt(LoginSaveKey) >= 1;

    /// <summary>Stores 0 for values of 0 or less, 1 otherwise.</summary>
    public void SetLoginSave(int loginSave) => Settings.SetInt(LoginSaveKey, loginSave <= 0 ? 0 : 1);

    public void DeleteLoginSave() => Settings.DeleteKey(LoginSaveKey);

    public string GetLoginUser() => Settings.GetString(LoginUserKey);

    public void SetLoginUser(string loginUser) => Settings.SetString(LoginUserKey, loginUser);

    /// <summary>
    /// Removes the user name only; the save flag, password and auto-login flag have their own
    /// deletes, and the region stays until it is overwritten.
    /// </summary>
    public void DeleteLoginUser() => Settings.DeleteKey(LoginUserKey);

    public int GetLoginRegion() => Settings.GetInt(LoginRegionKey);

    public void SetLoginRegion(int index) => Settings.SetInt(LoginRegionKey, index);

    /// <summary>The remembered password in its enciphered form; the login writes it itself.</summary>
    public string GetLoginPass() => Settings.GetString(LoginPassKey);

    public void DeleteLoginPass() => Settings.DeleteKey(LoginPassKey);

    public bool GetAutoLogin() => Settings.GetInt(AutoLoginKey) >= 1;

    /// <summary>
    /// Reduces the argument to a flag, matching the getter's test for 1 or more: -1 is stored as 0
    /// and reads false, 5 is stored as 1 and reads true.
    /// </summary>
    public void SetAutoLogin(int autoLogin) => Settings.SetInt(AutoLoginKey, autoLogin <= 0 ? 0 : 1);

    public void DeleteAutoLogin() => Settings.DeleteKey(AutoLoginKey);

    // ---- pack lists ----------------------------------------------------------------------------

    public int GetGameDownPackageNum(int index) => Settings.GetInt(PackageNumKey(index));

    public void SetGameDownPackageNum(int index, int dataCount) => Settings.SetInt(PackageNumKey(index), dataCount);

    /// <summary>
    /// Drops the count alone; the game's url, md5 and size entries remain until deleted part by
    /// part, so read the count first if it is needed to find them.
    /// </summary>
    public void DeleteGameDownPackageNum(int index) => Settings.DeleteKey(PackageNumKey(index));

    public string GetGameDownUrl(int i, int id) => Settings.GetString(PartKey(GameDownUrlKey, i, id));

    public void SetGameDownUrl(int i, int id, string url) => Settings.SetString(PartKey(GameDownUrlKey, i, id), url);

    public void DeleteGameDownUrl(int i, int id) => Settings.DeleteKey(PartKey(GameDownUrlKey, i, id));

    public string GetGameDownMd5(int i, int id) => Settings.GetString(PartKey(GameDownMd5Key, i, id));

    public void SetGameDownMd5(int i, int id, string md5) => Settings.SetString(PartKey(GameDownMd5Key, i, id), md5);

    public void DeleteGameDownMd5(int i, int id) => Settings.DeleteKey(PartKey(GameDownMd5Key, i, id));

    public string GetGameDownSize(int i, int id) => Settings.GetString(PartKey(GameDownSizeKey, i, id));

    /// <summary>
    /// The size is kept as text exactly as passed; parsing it is up to the reader.
    /// </summary>
    public void SetGameDownSize(int i, int id, string size) => Settings.SetString(PartKey(GameDownSizeKey, i, id), size);

    public void DeleteGameDownSize(int i, int id) => Settings.DeleteKey(PartKey(GameDownSizeKey, i, id));

    // ---- password reset ------------------------------------------------------------------------

    public string GetPasswordPhoneNum() => Settings.GetString(PasswordPhoneNumKey);

    public void SetPasswordPhoneNum(string passwordPhoneNum) => Settings.SetString(PasswordPhoneNumKey, passwordPhoneNum);

    public void DeletePasswordPhoneNum() => Settings.DeleteKey(PasswordPhoneNumKey);

    public string GetPasswordCode() => Settings.GetString(PasswordCodeKey);

    public void SetPasswordCode(string passwordCode) => Settings.SetString(PasswordCodeKey, passwordCode);

    /// <summary>
    /// The reset's phone number and region are separate entries and stay.
    /// </summary>
    public void DeletePasswordCode() => Settings.DeleteKey(PasswordCodeKey);

    public int GetPasswordRegion() => Settings.GetInt(PasswordRegionKey);

    public void SetPasswordRegion(int index) => Settings.SetInt(PasswordRegionKey, index);

    // ---- keys ----------------------------------------------------------------------------------

    private string PackageNumKey(int game) => GameDownPackageNumKey + game.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The underscore between the numbers keeps keys distinct: game 1 part 12 gives
    /// Game_Down_Url1_12 and game 11 part 2 gives Game_Down_Url11_2, where both would otherwise end
    /// in 112. The invariant culture keeps a key the same when the device's language changes.
    /// </summary>
    private static string PartKey(string prefix, int game, int part) =>
        prefix + game.ToString(CultureInfo.InvariantCulture) + "_" + part.ToString(CultureInfo.InvariantCulture);
}
