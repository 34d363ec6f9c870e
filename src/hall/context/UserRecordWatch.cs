using Engine;
using NLua;

namespace Game.Default;

/// <summary>
/// Watches the signed-in record for the lobby's script: each frame it compares the record (which one, its coins in
/// hand and in the bank, its name and avatar) with what it last saw, and calls the script's function only when one
/// of them changed, so that a lobby at rest makes no call into the scripts.
/// </summary>
public sealed class UserRecordWatch : Component
{
    private LuaFunction? _onChange;
    private UserData? _user;
    private long _gold;
    private long _bank;
    private string? _name;
    private string? _head;

    /// <summary>From now on <paramref name="onChange"/> is called in the first frame after the record changed.</summary>
    public void Watch(LuaFunction onChange)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        _onChange = onChange;
        Seen();
    }

    protected override void Update()
    {
        if (_onChange is null) return;
        var user = Context.USER_DATA;
        if (ReferenceEquals(user, _user) && (user is null || user.Gold == _gold && user.BankCoin == _bank &&
                                             ReferenceEquals(user.NickName, _name) && ReferenceEquals(user.Head, _head))) return;
        Seen();
        _onChange.Call();
    }

    private void Seen()
    {
        var user = Context.USER_DATA;
        _user = user;
        _gold = user?.Gold ?? 0;
        _bank = user?.BankCoin ?? 0;
        _name = user?.NickName;
        _head = user?.Head;
    }

    protected override void OnDestroy()
    {
        _onChange?.Dispose();
        _onChange = null;
    }
}
