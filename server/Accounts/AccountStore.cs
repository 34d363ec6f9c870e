using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Hall.Server.Accounts;

/// <summary>
/// The accounts of one run, in memory. Every operation takes the one lock, so the store can be used
/// from any request thread; callers get copies (<see cref="AccountSnapshot"/>), never the live account.
/// </summary>
public sealed partial class AccountStore
{
    public const int MaxNickNameLength = 32;
    public const int MaxHeadLength = 256;
    public const int MaxPasswordLength = 64;

    /// <summary>How long an SMS code stays valid.</summary>
    public static readonly TimeSpan SmsCodeLifetime = TimeSpan.FromMinutes(5);

    /// <summary>Wrong codes after which the current code is used up, so a code cannot be guessed.</summary>
    public const int MaxWrongSmsCodes = 5;

    /// <summary>The shortest time between two codes of one account (the client's button waits as long).</summary>
    public static readonly TimeSpan SmsCodeInterval = TimeSpan.FromSeconds(60);

    /// <summary>The most codes one account gets in <see cref="SmsCodeWindow"/>.</summary>
    public const int MaxSmsCodesPerWindow = 5;

    /// <summary>The time over which <see cref="MaxSmsCodesPerWindow"/> holds.</summary>
    public static readonly TimeSpan SmsCodeWindow = TimeSpan.FromHours(1);

    private readonly object _lock = new();
    private readonly List<Account> _accounts = [];
    private readonly Dictionary<string, Account> _byToken = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private int _nextId = 10001;

    public AccountStore(TimeProvider clock) => _clock = clock;

    /// <summary>Adds an account; names are unique and must be safe texts (see <see cref="SafeText"/>).</summary>
    public AccountSnapshot Add(string name, string password, string phone, long coin, long bankCoin)
    {
        if (!SafeText.IsValid(name, MaxNickNameLength))
        {
            throw new ArgumentException("an account name must be 1 to 32 characters without quotes, backslashes, braces or control characters", nameof(name));
        }
        if (!IsValidPassword(password))
        {
            throw new ArgumentException("a password must be 1 to 64 characters", nameof(password));
        }
        ArgumentOutOfRangeException.ThrowIfNegative(coin);
        ArgumentOutOfRangeException.ThrowIfNegative(bankCoin);
        lock (_lock)
        {
            if (_accounts.Any(a => a.Name == name))
            {
                throw new ArgumentException($"an account named '{name}' exists already", nameof(name));
            }
            var account = new Account
            {
                Id = _nextId++,
                Name = name,
                Password = password,
                Phone = phone,
                NickName = name,
                Coin = coin,
                BankCoin = bankCoin,
            };
            _accounts.Add(account);
            return account.Snapshot();
        }
    }

    /// <summary>Checks name and password; on success issues a new token, which replaces the previous one.</summary>
    public AccountSnapshot? Login(string name, string password)
    {
        lock (_lock)
        {
            var account = _accounts.FirstOrDefault(a => a.Name == name);
            if (account is null || !PasswordEquals(account.Password, password))
            {
                return null;
            }
            if (account.Token is not null)
            {
                _byToken.Remove(account.Token);
            }
            account.Token = RandomNumberGenerator.GetHexString(32, lowercase: true);
            _byToken[account.Token] = account;
            return account.Snapshot();
        }
    }

    public AccountSnapshot? FindByToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }
        lock (_lock)
        {
            return _byToken.TryGetValue(token, out var account) ? account.Snapshot() : null;
        }
    }

    public AccountSnapshot? FindByName(string name)
    {
        lock (_lock)
        {
            return _accounts.FirstOrDefault(a => a.Name == name)?.Snapshot();
        }
    }

    /// <summary>Moves coins from the hand into the bank.</summary>
    public TransferResult Deposit(string? token, long coins, out AccountSnapshot? after) =>
        Transfer(token, coins, toBank: true, out after);

    /// <summary>Moves coins from the bank into the hand.</summary>
    public TransferResult Withdraw(string? token, long coins, out AccountSnapshot? after) =>
        Transfer(token, coins, toBank: false, out after);

    private TransferResult Transfer(string? token, long coins, bool toBank, out AccountSnapshot? after)
    {
        after = null;
        lock (_lock)
        {
            if (string.IsNullOrEmpty(token) || !_byToken.TryGetValue(token, out var account))
            {
                return TransferResult.BadToken;
            }
            if (coins <= 0)
            {
                return TransferResult.BadAmount;
            }
            var held = toBank ? account.Coin : account.BankCoin;
            if (coins > held)
            {
                return TransferResult.NotEnough;
            }
            // Both balances together never exceed what was there, so the sums cannot overflow.
            if (toBank)
            {
                account.Coin -= coins;
                account.BankCoin += coins;
            }
            else
            {
                account.BankCoin -= coins;
                account.Coin += coins;
            }
            after = account.Snapshot();
            return TransferResult.Done;
        }
    }

    /// <summary>
    /// Changes the display fields; a null leaves a field as it is. Returns false for an unknown token or an
    /// unsafe text, and then changes nothing.
    /// </summary>
    public bool Edit(string? token, string? nickName, string? head, int? sex, out AccountSnapshot? after)
    {
        after = null;
        if ((nickName is not null && !SafeText.IsValid(nickName, MaxNickNameLength))
            || (head is not null && !SafeText.IsValid(head, MaxHeadLength)))
        {
            return false;
        }
        lock (_lock)
        {
            if (string.IsNullOrEmpty(token) || !_byToken.TryGetValue(token, out var account))
            {
                return false;
            }
            account.NickName = nickName ?? account.NickName;
            account.Head = head ?? account.Head;
            account.Sex = sex ?? account.Sex;
            after = account.Snapshot();
            return true;
        }
    }

    /// <summary>
    /// Makes a new six-digit code for the account whose phone is <paramref name="phone"/>, with or
    /// without a dial prefix such as 0086 in front; a new code replaces the previous one. An account gets
    /// a code at most every <see cref="SmsCodeInterval"/> and at most <see cref="MaxSmsCodesPerWindow"/> in
    /// <see cref="SmsCodeWindow"/>, so that with <see cref="MaxWrongSmsCodes"/> guesses a code a stranger
    /// gets a handful of guesses an hour.
    /// </summary>
    public SmsCodeIssue IssueSmsCode(string phone)
    {
        lock (_lock)
        {
            var account = FindByPhone(phone);
            if (account is null)
            {
                return new SmsCodeIssue(null, null, null);
            }
            var now = _clock.GetUtcNow();
            var issued = account.SmsCodesIssued;
            issued.RemoveAll(t => now - t >= SmsCodeWindow);
            if (issued.Count > 0)
            {
                var wait = issued.Count >= MaxSmsCodesPerWindow
                    ? issued[0] + SmsCodeWindow - now
                    : issued[^1] + SmsCodeInterval - now;
                if (wait > TimeSpan.Zero)
                {
                    return new SmsCodeIssue(account.Snapshot(), null, wait);
                }
            }
            issued.Add(now);
            account.SmsCode = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
            account.SmsCodeExpires = now + SmsCodeLifetime;
            account.WrongSmsCodes = 0;
            return new SmsCodeIssue(account.Snapshot(), account.SmsCode, null);
        }
    }

    /// <summary>
    /// Sets a new password when the code is the account's current one; the code is used up. After
    /// <see cref="MaxWrongSmsCodes"/> wrong codes the code is void and a new one must be asked for.
    /// </summary>
    public PasswordResetResult ResetPassword(string phone, string code, string newPassword)
    {
        lock (_lock)
        {
            var account = FindByPhone(phone);
            if (account is null)
            {
                return PasswordResetResult.UnknownPhone;
            }
            if (account.SmsCode is null || _clock.GetUtcNow() > account.SmsCodeExpires)
            {
                account.SmsCode = null;
                return PasswordResetResult.NoCode;
            }
            if (!PasswordEquals(account.SmsCode, code))
            {
                if (++account.WrongSmsCodes >= MaxWrongSmsCodes)
                {
                    account.SmsCode = null;
                }
                return PasswordResetResult.WrongCode;
            }
            if (!IsValidPassword(newPassword))
            {
                return PasswordResetResult.BadPassword;
            }
            account.Password = newPassword;
            account.SmsCode = null;
            return PasswordResetResult.Done;
        }
    }

    /// <summary>Sets the avatar of the account with that token; false for an unknown token.</summary>
    public bool SetHead(string? token, string head) => Edit(token, null, head, null, out _);

    private static bool IsValidPassword(string? password) =>
        !string.IsNullOrEmpty(password) && password.Length <= MaxPasswordLength;

    private static bool PasswordEquals(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(expected), System.Text.Encoding.UTF8.GetBytes(given));

    private Account? FindByPhone(string phone)
    {
        if (string.IsNullOrEmpty(phone))
        {
            return null;
        }
        foreach (var account in _accounts)
        {
            if (account.Phone.Length == 0)
            {
                continue;
            }
            if (phone == account.Phone
                || (phone.EndsWith(account.Phone, StringComparison.Ordinal)
                    && DialPrefix().IsMatch(phone[..^account.Phone.Length])))
            {
                return account;
            }
        }
        return null;
    }

    [GeneratedRegex("^00[0-9]{1,4}$")]
    private static partial Regex DialPrefix();
}
