using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Hall.Server.Accounts;

/// <summary>
/// The accounts of the local servers in a SQLite file of their data folder (<see cref="Open"/>), or in memory
/// for unit tests (the constructor): names, password hashes, display fields, coins in hand and in the bank,
/// the hashes of the sign-in tokens, the games' open stakes, the house's take of each game and the jackpot
/// pools. Every operation takes the one lock and runs on the one connection, and every move of coins is one
/// transaction, so the books add up at every commit: the coins of every hand and bank, the open stakes, the
/// pools and the house's take together are always the coins the accounts were created with
/// (<see cref="ReadBooks()"/>). Callers get copies (<see cref="AccountSnapshot"/>).
///
/// Stakes in flight, the one rule: a game takes a stake from the hand into the open stakes the moment it is
/// placed (<see cref="Stake"/>) and settles it when its round ends (<see cref="Settle"/>: in one transaction
/// the stake goes to the game's house and the win comes from it), or hands it back (<see cref="Refund"/>).
/// A stake that is still open when the store opens was taken by servers that stopped or were killed before
/// its round ended: its round is void and the stake goes back to its account before any server serves. So
/// every stake is settled once or refunded once, never lost and never both.
///
/// A committed transaction survives the end of the process, a kill -9 included: the file is in WAL mode with
/// synchronous NORMAL (the commit is in the log in the system's cache; only a power cut may lose the last
/// ones, never half of one). The folder's lock file keeps a second server off the same books. SMS codes are
/// short-lived and stay in memory.
/// </summary>
public sealed partial class AccountStore : IDisposable
{
    public const int MaxNickNameLength = 32;
    public const int MaxHeadLength = 256;
    public const int MaxPasswordLength = 64;

    /// <summary>The rounds of the password hash (PBKDF2 with SHA-256) of the servers' books.</summary>
    public const int DefaultPasswordIterations = 100_000;

    /// <summary>The rounds of the in-memory books of unit tests, which guard nothing.</summary>
    private const int InMemoryPasswordIterations = 1_000;

    /// <summary>The file of the books in the data folder.</summary>
    public const string FileName = "accounts.db";

    /// <summary>The file a running server holds locked in the data folder.</summary>
    public const string LockFileName = "accounts.lock";

    /// <summary>How long a statement waits for a lock another connection holds before it fails.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(5);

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

    private const int FirstId = 10001;
    private const string Columns = "id, name, phone, nick_name, sex, coin, bank_coin, head";
    private const string ById = $"SELECT {Columns} FROM accounts WHERE id = $key";
    private const string ByName = $"SELECT {Columns} FROM accounts WHERE name = $key";
    private const string ByToken = $"SELECT {Columns} FROM accounts WHERE token_hash = $key";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            password TEXT NOT NULL,
            phone TEXT NOT NULL,
            nick_name TEXT NOT NULL,
            head TEXT NOT NULL,
            sex INTEGER NOT NULL,
            coin INTEGER NOT NULL CHECK (coin >= 0),
            bank_coin INTEGER NOT NULL CHECK (bank_coin >= 0),
            token_hash TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS open_stakes (
            game TEXT NOT NULL,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            coins INTEGER NOT NULL CHECK (coins >= 0),
            PRIMARY KEY (game, account_id));
        CREATE TABLE IF NOT EXISTS house (
            game TEXT PRIMARY KEY,
            coins INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS pools (
            name TEXT PRIMARY KEY,
            coins INTEGER NOT NULL CHECK (coins >= 0));
        CREATE TABLE IF NOT EXISTS totals (
            name TEXT PRIMARY KEY,
            coins INTEGER NOT NULL);
        """;

    private readonly object _lock = new();
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SmsState> _sms = [];
    private readonly TimeProvider _clock;
    private readonly FileStream? _folderLock;
    private readonly int _passwordIterations;
    private bool _disposed;

    /// <summary>A store in memory, gone with the object: for unit tests.</summary>
    public AccountStore(TimeProvider clock)
        : this(new SqliteConnection("Data Source=:memory:"), clock, null, InMemoryPasswordIterations)
    {
    }

    private AccountStore(SqliteConnection connection, TimeProvider clock, FileStream? folderLock, int passwordIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(passwordIterations, 1);
        _connection = connection;
        _clock = clock;
        _folderLock = folderLock;
        _passwordIterations = passwordIterations;
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode = WAL");
            Execute("PRAGMA synchronous = NORMAL");
            Execute(string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds}"));
            Execute("PRAGMA foreign_keys = ON");
            Execute(Schema);
        }
        catch
        {
            _connection.Dispose();
            _folderLock?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the books of <paramref name="folder"/> (made when missing; a new folder starts empty books),
    /// holds the folder's lock while the store lives and refunds the stakes left open (see the rule above),
    /// each with a log line. Passwords set from now on are hashed with <paramref name="passwordIterations"/> rounds.
    /// </summary>
    /// <exception cref="IOException">Another server holds the folder, or it cannot be made or read.</exception>
    public static AccountStore Open(string folder, TimeProvider clock, Action<string> log, int passwordIterations = DefaultPasswordIterations)
    {
        FileStream folderLock;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {folder} cannot be made ({e.Message}); give another with --data DIR", e);
        }
        try
        {
            folderLock = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new IOException($"the data folder {folder} is in use by another server ({e.Message}); give another with --data DIR", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"the data folder {folder} cannot be written ({e.Message}); give another with --data DIR", e);
        }
        AccountStore store;
        try
        {
            store = new AccountStore(new SqliteConnection(ConnectionString(folder, SqliteOpenMode.ReadWriteCreate)), clock, folderLock, passwordIterations);
        }
        catch (SqliteException e)
        {
            throw new IOException($"the books in {Path.Combine(folder, FileName)} cannot be opened: {e.Message}", e);
        }
        try
        {
            foreach (var (game, accountId, coins) in store.RefundOpenStakes())
            {
                log(string.Create(CultureInfo.InvariantCulture,
                    $"account {accountId}: {coins} coins staked in {game} and not settled when the servers stopped were refunded"));
            }
        }
        catch
        {
            store.Dispose();
            throw;
        }
        return store;
    }

    /// <summary>The books of the data folder as they stand, read beside a running server or after one ended.</summary>
    public static StoreBooks ReadBooks(string folder)
    {
        using var connection = new SqliteConnection(ConnectionString(folder, SqliteOpenMode.ReadWrite));
        connection.Open();
        using var store = new AccountStore(connection, TimeProvider.System, null, DefaultPasswordIterations);
        return store.ReadBooks();
    }

    private static string ConnectionString(string folder, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = mode,
            Pooling = false,
            DefaultTimeout = (int)BusyTimeout.TotalSeconds,
        }.ToString();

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
        var hash = PasswordHash.Make(password, _passwordIterations);
        lock (_lock)
        {
            return InTransaction(() =>
            {
                if (Scalar("SELECT COUNT(*) FROM accounts WHERE name = $name", ("$name", name)) > 0)
                {
                    throw new ArgumentException($"an account named '{name}' exists already", nameof(name));
                }
                var id = (int)Scalar("SELECT COALESCE(MAX(id) + 1, $first) FROM accounts", ("$first", FirstId));
                Run("""
                    INSERT INTO accounts (id, name, password, phone, nick_name, head, sex, coin, bank_coin)
                    VALUES ($id, $name, $password, $phone, $name, '1', 0, $coin, $bank)
                    """, ("$id", id), ("$name", name), ("$password", hash), ("$phone", phone), ("$coin", coin), ("$bank", bankCoin));
                Run("""
                    INSERT INTO totals (name, coins) VALUES ('issued', $coins)
                    ON CONFLICT (name) DO UPDATE SET coins = coins + excluded.coins
                    """, ("$coins", checked(coin + bankCoin)));
                return SnapshotOf(id)!;
            });
        }
    }

    /// <summary>Checks name and password; on success issues a new token, which replaces the previous one.</summary>
    public AccountSnapshot? Login(string name, string password)
    {
        string? stored;
        lock (_lock)
        {
            stored = Text("SELECT password FROM accounts WHERE name = $name", ("$name", name));
        }
        // The hash is checked outside the lock: it takes a while on purpose.
        if (stored is null || !PasswordHash.Matches(stored, password))
        {
            return null;
        }
        var token = RandomNumberGenerator.GetHexString(32, lowercase: true);
        lock (_lock)
        {
            // A password changed in the meantime counts: the token goes only with the password checked.
            return Run("UPDATE accounts SET token_hash = $hash WHERE name = $name AND password = $password",
                ("$hash", TokenHash(token)), ("$name", name), ("$password", stored)) == 1
                ? Snapshot(ByName, name, token)
                : null;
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
            return Snapshot(ByToken, TokenHash(token), token);
        }
    }

    /// <summary>The account of that name; its token is not kept, so the copy carries none.</summary>
    public AccountSnapshot? FindByName(string name)
    {
        lock (_lock)
        {
            return Snapshot(ByName, name, "");
        }
    }

    /// <summary>The account of that id; its token is not kept, so the copy carries none.</summary>
    public AccountSnapshot? FindById(int id)
    {
        lock (_lock)
        {
            return SnapshotOf(id);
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
        if (string.IsNullOrEmpty(token))
        {
            return TransferResult.BadToken;
        }
        lock (_lock)
        {
            // Every write takes the lock, so what is read here holds for the move.
            if (Snapshot(ByToken, TokenHash(token), token) is not { } account)
            {
                return TransferResult.BadToken;
            }
            if (coins <= 0)
            {
                return TransferResult.BadAmount;
            }
            if (coins > (toBank ? account.Coin : account.BankCoin))
            {
                return TransferResult.NotEnough;
            }
            // Both balances together never exceed what was there, so the sums cannot overflow.
            var result = Move(() =>
            {
                Run("UPDATE accounts SET coin = coin - $coins, bank_coin = bank_coin + $coins WHERE id = $id",
                    ("$coins", toBank ? coins : -coins), ("$id", account.Id));
                return TransferResult.Done;
            }, account.Id, out var moved);
            after = moved! with { Token = token };
            return result;
        }
    }

    /// <summary>
    /// Changes the display fields; a null leaves a field as it is. Returns false for an unknown token or an
    /// unsafe text, and then changes nothing.
    /// </summary>
    public bool Edit(string? token, string? nickName, string? head, int? sex, out AccountSnapshot? after)
    {
        after = null;
        if (string.IsNullOrEmpty(token)
            || (nickName is not null && !SafeText.IsValid(nickName, MaxNickNameLength))
            || (head is not null && !SafeText.IsValid(head, MaxHeadLength)))
        {
            return false;
        }
        lock (_lock)
        {
            var hash = TokenHash(token);
            if (Run("""
                UPDATE accounts SET nick_name = COALESCE($nick, nick_name), head = COALESCE($head, head), sex = COALESCE($sex, sex)
                WHERE token_hash = $hash
                """, ("$nick", nickName), ("$head", head), ("$sex", sex), ("$hash", hash)) != 1)
            {
                return false;
            }
            after = Snapshot(ByToken, hash, token);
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
            if (FindIdByPhone(phone) is not { } id)
            {
                return new SmsCodeIssue(null, null, null);
            }
            var account = SnapshotOf(id)!;
            var sms = SmsOf(id);
            var now = _clock.GetUtcNow();
            var issued = sms.Issued;
            issued.RemoveAll(t => now - t >= SmsCodeWindow);
            if (issued.Count > 0)
            {
                var wait = issued.Count >= MaxSmsCodesPerWindow
                    ? issued[0] + SmsCodeWindow - now
                    : issued[^1] + SmsCodeInterval - now;
                if (wait > TimeSpan.Zero)
                {
                    return new SmsCodeIssue(account, null, wait);
                }
            }
            issued.Add(now);
            sms.Code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
            sms.Expires = now + SmsCodeLifetime;
            sms.Wrong = 0;
            return new SmsCodeIssue(account, sms.Code, null);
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
            if (FindIdByPhone(phone) is not { } id)
            {
                return PasswordResetResult.UnknownPhone;
            }
            var sms = SmsOf(id);
            if (sms.Code is null || _clock.GetUtcNow() > sms.Expires)
            {
                sms.Code = null;
                return PasswordResetResult.NoCode;
            }
            if (!PasswordHash.FixedTimeEquals(sms.Code, code))
            {
                if (++sms.Wrong >= MaxWrongSmsCodes)
                {
                    sms.Code = null;
                }
                return PasswordResetResult.WrongCode;
            }
            if (!IsValidPassword(newPassword))
            {
                return PasswordResetResult.BadPassword;
            }
            Run("UPDATE accounts SET password = $password WHERE id = $id", ("$password", PasswordHash.Make(newPassword, _passwordIterations)), ("$id", id));
            sms.Code = null;
            return PasswordResetResult.Done;
        }
    }

    /// <summary>Sets the avatar of the account with that token; false for an unknown token.</summary>
    public bool SetHead(string? token, string head) => Edit(token, null, head, null, out _);

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            foreach (var command in _commands.Values)
            {
                command.Dispose();
            }
            _commands.Clear();
            _connection.Dispose();
            _folderLock?.Dispose();
        }
    }

    private static bool IsValidPassword(string? password) =>
        !string.IsNullOrEmpty(password) && password.Length <= MaxPasswordLength;

    /// <summary>Tokens are kept as their SHA-256, so the file gives no one a signed-in session.</summary>
    private static string TokenHash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    private SmsState SmsOf(int id)
    {
        if (!_sms.TryGetValue(id, out var sms))
        {
            sms = new SmsState();
            _sms[id] = sms;
        }
        return sms;
    }

    private int? FindIdByPhone(string phone)
    {
        if (string.IsNullOrEmpty(phone))
        {
            return null;
        }
        var command = Command("SELECT id, phone FROM accounts WHERE phone <> '' ORDER BY id");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var own = reader.GetString(1);
            if (phone == own
                || (phone.EndsWith(own, StringComparison.Ordinal) && DialPrefix().IsMatch(phone[..^own.Length])))
            {
                return reader.GetInt32(0);
            }
        }
        return null;
    }

    [GeneratedRegex("^00[0-9]{1,4}$")]
    private static partial Regex DialPrefix();

    // ---- statements: fixed texts, every value a parameter -----------------------------------------

    private SqliteCommand Command(string text, params (string Name, object? Value)[] values)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_commands.TryGetValue(text, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = text;
            _commands[text] = command;
        }
        command.Parameters.Clear();
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    private void Execute(string text)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = text;
        command.ExecuteNonQuery();
    }

    private int Run(string text, params (string Name, object? Value)[] values) => Command(text, values).ExecuteNonQuery();

    private long Scalar(string text, params (string Name, object? Value)[] values) =>
        Command(text, values).ExecuteScalar() is long value ? value : 0;

    private string? Text(string text, params (string Name, object? Value)[] values) =>
        Command(text, values).ExecuteScalar() as string;

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction, committed when it returns a result that
    /// <paramref name="committed"/> accepts (any by default) and rolled back otherwise or when it throws.
    /// </summary>
    private T InTransaction<T>(Func<T> work, Func<T, bool>? committed = null)
    {
        Command("BEGIN IMMEDIATE").ExecuteNonQuery();
        T result;
        try
        {
            result = work();
        }
        catch
        {
            Command("ROLLBACK").ExecuteNonQuery();
            throw;
        }
        Command(committed is null || committed(result) ? "COMMIT" : "ROLLBACK").ExecuteNonQuery();
        return result;
    }

    private AccountSnapshot? SnapshotOf(int id) => Snapshot(ById, id, "");

    /// <summary>The account that <paramref name="query"/> (<see cref="ById"/>, <see cref="ByName"/> or <see cref="ByToken"/>) finds by the key.</summary>
    private AccountSnapshot? Snapshot(string query, object key, string token)
    {
        using var reader = Command(query, ("$key", key)).ExecuteReader();
        return reader.Read()
            ? new AccountSnapshot(reader.GetInt32(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetInt32(4), token, reader.GetInt64(5), reader.GetInt64(6), reader.GetString(7))
            : null;
    }

    /// <summary>The SMS code of one account, kept in memory only.</summary>
    private sealed class SmsState
    {
        public string? Code;
        public DateTimeOffset Expires;
        public int Wrong;

        /// <summary>When the codes of the last hour were issued, oldest first.</summary>
        public List<DateTimeOffset> Issued { get; } = [];
    }
}
