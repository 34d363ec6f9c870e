/*
 * Checks that SetConfig copies one skin's scene names and panel paths into the static members of
 * UseUIConfig, and that an index outside its table changes nothing. The selection is static and
 * shared, so the class runs in the engine collection and clears it after each test.
 */
namespace Tests.Hall.HallContext;

[Collection(Tests.Engine.EngineCollection.Name)]
public sealed class UseUIConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case and disposes it, so no case starts with the skin of
    /// the one before.
    /// </summary>
    public void Dispose() => UseUIConfig.Clear();

    /// <summary>
    /// Corvelle's paths sit directly under AB while the others have a folder of their own, and
    /// Vasto2 alone has scene names here; the rest expect empty text.
    /// </summary>
    [Theory]
    [InlineData(UseUIConfig.UIName.Corvelle, "", "", "AB/BankPanel", "AB/UserBankPanel", "AB/IsDownPanel", "AB/TipWindowsPanel", "AB/MessagePanel")]
    [InlineData(UseUIConfig.UIName.Lirra, "", "", "AB/Lirra/BankPanel", "AB/Lirra/UserBankPanel", "AB/Lirra/IsDownPanel", "AB/Lirra/TipWindowsPanel", "AB/Lirra/MessagePanel")]
    [InlineData(UseUIConfig.UIName.Quenta, "", "", "AB/Quenta/BankPanel", "AB/Quenta/UserBankPanel", "AB/Quenta/IsDownPanel", "AB/Quenta/TipWindowsPanel", "AB/Quenta/MessagePanel")]
    [InlineData(UseUIConfig.UIName.Vasto1, "", "", "AB/Vasto1/BankPanel", "AB/Vasto1/UserBankPanel", "AB/Vasto1/IsDownPanel", "AB/Vasto1/TipWindowsPanel", "AB/Vasto1/MessagePanel")]
    [InlineData(UseUIConfig.UIName.Vasto2, "UserCenter_Vasto2", "Login_Vasto2", "AB/Vasto2/BankPanel", "AB/Vasto2/UserBankPanel", "AB/Vasto2/IsDownPanel", "AB/Vasto2/TipWindowsPanel", "AB/Vasto2/MessagePanel")]
    public void Selecting_a_skin_copies_its_entries(UseUIConfig.UIName skin, string userCenter, string login, string bank,
        string bankCS, string isDown, string tip, string message)
    {
        UseUIConfig.SetConfig((int)skin);
        // userCenter is compared twice because the scene name and the file name of the user center
        // hold the same text.
        Assert.Equal(
            (userCenter, userCenter, login, bank, bankCS, isDown, tip, message),
            (UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName, UseUIConfig.loginSceneName, UseUIConfig.bankPath,
                UseUIConfig.bankCSPath, UseUIConfig.IsDownPanelPath, UseUIConfig.TipWindowsPanelPath, UseUIConfig.MessagePanelPath));
    }

    /// <summary>
    /// The valid indexes are 0 to 4, so -1 and 5 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void An_index_outside_the_table_throws_and_keeps_the_selected_skin(int index)
    {
        // Index 4 is Vasto2. Selecting it first gives the failed call something to damage: a
        // partial copy would show in the values checked below.
        UseUIConfig.SetConfig(4);
        Assert.Throws<IndexOutOfRangeException>(() => UseUIConfig.SetConfig(index));
        Assert.Equal(("UserCenter_Vasto2", "AB/Vasto2/MessagePanel"), (UseUIConfig.usercenterSceneName, UseUIConfig.MessagePanelPath));
    }

    [Fact]
    public void The_marquee_position_is_fixed()
    {
        Assert.Equal(new System.Numerics.Vector3(0, -130, 0), UseUIConfig.noticePos);
    }
}
