using System.Collections;
using System.Data;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game.Default;
using Microsoft.Data.Sqlite;

/// <summary>
/// The chat scripts' access to the signed-in account's local database: it makes the per-account file from
/// the packaged template, runs the scripts' statements and statements built from a table, column lists
/// and values, and returns query results as tables. Every value of a built statement is bound as a
/// parameter; tables, columns, types and operators are checked before they enter the statement text.
/// Outside a batch each statement opens the connection and closes it again.
/// </summary>
public partial class SQLiteHelper
{
    public const string TemplateName = "Chat.db";
    public const string AlreadyThereLog = "已经存在数据库";
    public const string CopiedLog = "数据库解压完成，路径：";
    public const string CopyFailedLog = "解压数据库错误：";
    public const string BadStatementLog = "此时是错误的数据指令为：";

    /// <summary>The weekday names, Sunday first.</summary>
    public static readonly string[] WeekdayNames = ["星期日", "星期一", "星期二", "星期三", "星期四", "星期五", "星期六"];

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private static readonly HashSet<string> Operators = new(StringComparer.OrdinalIgnoreCase)
    {
        "=", "==", "!=", "<>", "<", "<=", ">", ">=", "LIKE", "NOT LIKE", "GLOB", "IS", "IS NOT",
    };

    /// <summary>The wall clock of the chat time texts (tests set it).</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    private SqliteConnection? _dbConnection;
    private readonly string _connectionString;
    private bool _isBatch;
    private int _batch;

    public SQLiteHelper(string connectionString) => _connectionString = connectionString;

    public bool IsBatch => _isBatch;

    /// <summary>A connection exists and is not closed.</summary>
    public bool IsConnecting => _dbConnection is not null && _dbConnection.State != ConnectionState.Closed;

    /// <summary>The connection while one exists (tests compare it across statements).</summary>
    internal SqliteConnection? Connection => _dbConnection;

    /// <summary>The database file of an account: the data folder + "/" + the id + ".db".</summary>
    public static string DatabasePath(int userId) => Paths.DataFolder + "/" + userId.ToString(Invariant) + ".db";

    /// <summary>The packaged template's address.</summary>
    public static string TemplateAddress => PackageAsset.Address(TemplateName);

    /// <summary>
    /// Makes the signed-in account's database file from the template unless it exists. The file appears
    /// whole or not at all: the bytes are written beside it first and moved into place.
    /// </summary>
    public static IEnumerator Release()
    {
        var user = Context.USER_DATA;
        if (user is null)
        {
            Log.Error(CopyFailedLog + "no signed-in account");
            yield break;
        }
        var path = DatabasePath(user.ID);
        if (File.Exists(path))
        {
            Log.Info(AlreadyThereLog);
            yield break;
        }
        var read = PackageAsset.ReadAsync(TemplateAddress);
        yield return Wait.Until(() => read.IsCompleted);
        if (!read.IsCompletedSuccessfully)
        {
            Log.Error(CopyFailedLog + (read.Exception?.GetBaseException().Message ?? "cancelled"));
            yield break;
        }
        var part = path + ".part";
        try
        {
            File.WriteAllBytes(part, read.Result);
            File.Move(part, path, overwrite: false);
            Log.Info(CopiedLog + Paths.DataFolder);
        }
        catch (Exception ex)
        {
            Log.Error(CopyFailedLog + ex.Message);
            TryDelete(part);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // a leftover beside the database is replaced by the next try
        }
    }

    // ---- connection ------------------------------------------------------------------------------

    public void Open()
    {
        if (_dbConnection is { State: ConnectionState.Open }) return;
        if (_dbConnection is null) _dbConnection = new SqliteConnection(_connectionString);
        _dbConnection.Open();
    }

    /// <summary>Closes and drops the connection; a running batch ends with it.</summary>
    public void CloseConnection()
    {
        var connection = _dbConnection;
        _dbConnection = null;
        _isBatch = false;
        if (connection is null) return;
        try
        {
            if (connection.State != ConnectionState.Closed) connection.Close();
        }
        finally
        {
            connection.Dispose();
        }
    }

    public void Dispose()
    {
        if (!_isBatch) CloseConnection();
    }

    /// <summary>Closes the connection unless a batch runs; true when it closed.</summary>
    internal bool AutoClose()
    {
        if (_isBatch) return false;
        CloseConnection();
        return true;
    }

    /// <summary>Starts a batch: the connection stays open until the handle ends it. A nested request joins.</summary>
    public BatchAction StarBatchAction()
    {
        if (_isBatch) return new BatchAction(null, 0);
        _isBatch = true;
        return new BatchAction(this, ++_batch);
    }

    /// <summary>Ends batch number <paramref name="batch"/> when it is still the one running.</summary>
    internal void EndBatch(int batch)
    {
        if (!_isBatch || batch != _batch) return;
        _isBatch = false;
        CloseConnection();
    }

    // ---- statements ------------------------------------------------------------------------------

    /// <summary>Runs a statement of the scripts; the number of rows changed, 0 on error.</summary>
    public int ExecuteQuery(string statement) => Execute(statement, []);

    /// <summary>Runs a query of the scripts and reads every row; none on error.</summary>
    public DataTable? QueryDataSet(string statement) => Query(statement, []);

    public DataTable? ReadFullTable(string table) =>
        Build(() => ("SELECT * FROM " + Name(table), new List<object>())) is { } s ? Query(s.Sql, s.Values) : null;

    public void InsertValues(string table, string[] values) => Run(() =>
    {
        NotEmpty(values, nameof(values));
        var bound = new List<object>();
        var sql = "INSERT INTO " + Name(table) + " VALUES (" + Params(values, bound) + ")";
        return (sql, bound);
    });

    public void InsertValuesWithKey(string table, string key, string value) =>
        InsertValuesWithKey(table, [key], [value]);

    public void InsertValuesWithKey(string table, string[] keys, string[] values) => Run(() =>
    {
        Paired(keys, values);
        var bound = new List<object>();
        var sql = "INSERT INTO " + Name(table) + " (" + string.Join(", ", keys.Select(Name)) + ") VALUES (" +
                  Params(values, bound) + ")";
        return (sql, bound);
    });

    public void UpdateValues(string table, string[] colNames, string[] colValues, string[] key, string[] operation,
        string[] value) => Run(() =>
    {
        Paired(colNames, colValues);
        var bound = new List<object>();
        var set = new StringBuilder();
        for (var i = 0; i < colNames.Length; i++)
        {
            if (i > 0) set.Append(", ");
            set.Append(Name(colNames[i])).Append(" = ").Append(Param(colValues[i], bound));
        }
        return ("UPDATE " + Name(table) + " SET " + set + " WHERE " + Where(key, operation, value, "AND", bound), bound);
    });

    public void DeleteValues(string table, string[] colNames, string[] operations, string[] colValues) => Run(() =>
    {
        var bound = new List<object>();
        return ("DELETE FROM " + Name(table) + " WHERE " + Where(colNames, operations, colValues, "AND", bound), bound);
    });

    public void DeleteValues(string table, string name, string operation, string value) =>
        DeleteValues(table, [name], [operation], [value]);

    public void DeleteValuesOR(string table, string[] colNames, string[] operations, string[] colValues) => Run(() =>
    {
        var bound = new List<object>();
        return ("DELETE FROM " + Name(table) + " WHERE " + Where(colNames, operations, colValues, "OR", bound), bound);
    });

    public void CreateTable(string table, string[] colNames, string[] colTypes) => Run(() =>
    {
        Paired(colNames, colTypes);
        var columns = colNames.Select((c, i) => Name(c) + " " + ColumnType(colTypes[i]));
        return ("CREATE TABLE " + Name(table) + " (" + string.Join(", ", columns) + ")", new List<object>());
    });

    public DataTable? ReadTable(string table, string[] items, string[] colNames, string[] operations, string[] colValues)
    {
        var built = Build(() =>
        {
            NotEmpty(items, nameof(items));
            var bound = new List<object>();
            var columns = string.Join(", ", items.Select(i => i.Trim() == "*" ? "*" : Name(i)));
            return ("SELECT " + columns + " FROM " + Name(table) + " WHERE " +
                    Where(colNames, operations, colValues, "AND", bound), bound);
        });
        return built is { } s ? Query(s.Sql, s.Values) : null;
    }

    public DataTable? ReadFirst(string table, string column) => Aggregate("MIN", table, column, "minid");

    public DataTable? ReadLast(string table, string column) => Aggregate("MAX", table, column, "maxid");

    public DataTable? GetTableCount(string table) =>
        Build(() => ("SELECT COUNT(*) FROM " + Name(table), new List<object>())) is { } s ? Query(s.Sql, s.Values) : null;

    public bool IsHaveThisValue(string table, string colName, string operation, string colValue) =>
        IsHaveThisValue(table, [colName], [operation], [colValue]);

    public bool IsHaveThisValue(string table, string[] colNames, string[] operations, string[] colValues)
    {
        var built = Build(() =>
        {
            var bound = new List<object>();
            return ("SELECT * FROM " + Name(table) + " WHERE " + Where(colNames, operations, colValues, "AND", bound) +
                    " LIMIT 0, 1", bound);
        });
        if (built is not { } s) return false;
        using var result = Query(s.Sql, s.Values);
        return result is { Rows.Count: > 0 };
    }

    private DataTable? Aggregate(string function, string table, string column, string alias) =>
        Build(() => ("SELECT " + function + "(" + Name(column) + ") AS " + Name(alias) + " FROM " + Name(table),
            new List<object>())) is { } s
            ? Query(s.Sql, s.Values)
            : null;

    // ---- values ----------------------------------------------------------------------------------

    /// <summary>True for nothing and for the result table's null marker.</summary>
    public static bool IsNull(object? value) => value is null || value is DBNull;

    /// <summary>The text between single quotes, as the value lists write texts; inner quotes stay.</summary>
    public static string ChangeString(string text) => "'" + text + "'";

    /// <summary>A date and time text as "yyyy-MM-dd HH:mm:ss" between single quotes; a text that is no date fails.</summary>
    public static string ChangeData(string text) =>
        "'" + DateTime.Parse(text, Invariant).ToString("yyyy-MM-dd HH:mm:ss", Invariant) + "'";

    /// <summary>What a value of a list is bound as: text, SQL null, 64-bit integer or real.</summary>
    internal static object BoundValue(string? value)
    {
        if (value is null) return DBNull.Value;
        if (value.Length >= 2 && value[0] == '\'' && value[^1] == '\'') return value[1..^1];
        if (value.Equals("NULL", StringComparison.OrdinalIgnoreCase)) return DBNull.Value;
        if (WholeNumber().IsMatch(value) && long.TryParse(value, NumberStyles.AllowLeadingSign, Invariant, out var whole))
            return whole;
        if (DecimalNumber().IsMatch(value) &&
            double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, Invariant, out var real))
            return real;
        return value;
    }

    [GeneratedRegex("^-?[0-9]+$")]
    private static partial Regex WholeNumber();

    [GeneratedRegex(@"^-?([0-9]+\.[0-9]*|\.[0-9]+)$")]
    private static partial Regex DecimalNumber();

    // A type name: one or more words (as in "UNSIGNED BIG INT"), then at most a size of one or two
    // numbers in brackets, as in "VARCHAR(50)" or "DECIMAL(10, 2)". Nothing else: no second column, no
    // constraint, no default.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*( +[A-Za-z][A-Za-z0-9_]*)* *(\( *[+-]?[0-9]+ *(, *[+-]?[0-9]+ *)?\))?$")]
    private static partial Regex TypeText();

    // Words that would start a column constraint instead of naming a type.
    private static readonly HashSet<string> ConstraintWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "CONSTRAINT", "PRIMARY", "KEY", "NOT", "NULL", "UNIQUE", "CHECK", "DEFAULT", "COLLATE", "REFERENCES",
        "GENERATED", "AS", "AUTOINCREMENT", "ON", "CONFLICT", "ASC", "DESC", "STORED", "VIRTUAL", "ALWAYS",
    };

    // ---- chat time -------------------------------------------------------------------------------

    /// <summary>
    /// The list text of the chat time stored under "Time" + i, read once (the key is deleted): the time of
    /// day for today, the weekday and time for an earlier day of this week (from Sunday), else the full
    /// date and time; none when the stored text is missing or no date.
    /// </summary>
    public static string? GetChatMessageDate(int i)
    {
        var key = "Time" + i.ToString(Invariant);
        var text = Settings.GetString(key, "");
        Settings.DeleteKey(key);
        try
        {
            return ChatTimeText(DateTime.Parse(text, Invariant));
        }
        catch (Exception ex)
        {
            Log.Error("GetChatMessageDate: " + text + " " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The chat lists' text of a time: the full date and time outside the current week (weeks start on
    /// Sunday), the time alone for today, else the weekday's name and the time.
    /// </summary>
    internal static string ChatTimeText(DateTime t)
    {
        var now = Now();
        if (WeekStart(t) != WeekStart(now)) return t.ToString("yyyy-MM-dd HH:mm:ss", Invariant);
        if (t.DayOfWeek == now.DayOfWeek) return t.ToString("HH:mm:ss", Invariant);
        return WeekdayNames[(int)t.DayOfWeek] + " " + t.ToString("HH:mm:ss", Invariant);
    }

    private static DateTime WeekStart(DateTime day) => day.Date.AddDays(-(int)day.DayOfWeek);

    // ---- running ---------------------------------------------------------------------------------

    private void Run(Func<(string Sql, List<object> Values)> build)
    {
        if (Build(build) is { } s) Execute(s.Sql, s.Values);
    }

    /// <summary>The statement and its values, or none (logged) when the lists or names are refused.</summary>
    private static (string Sql, List<object> Values)? Build(Func<(string Sql, List<object> Values)> build)
    {
        try
        {
            return build();
        }
        catch (ArgumentException ex)
        {
            Log.Error(ex.Message);
            Log.Error(BadStatementLog + "(not built)");
            return null;
        }
    }

    private int Execute(string statement, IReadOnlyList<object> values)
    {
        lock (this)
        {
            try
            {
                Open();
                using var command = Command(statement, values);
                return command.ExecuteNonQuery();
            }
            catch (Exception ex)
            {
                LogFailure(ex, statement);
                return 0;
            }
            finally
            {
                if (!_isBatch) CloseConnection();
            }
        }
    }

    private DataTable? Query(string statement, IReadOnlyList<object> values)
    {
        lock (this)
        {
            try
            {
                Open();
                using var command = Command(statement, values);
                using var reader = command.ExecuteReader();
                return ReadResult(reader);
            }
            catch (Exception ex)
            {
                LogFailure(ex, statement);
                return null;
            }
            finally
            {
                if (!_isBatch) CloseConnection();
            }
        }
    }

    private SqliteCommand Command(string statement, IReadOnlyList<object> values)
    {
        var command = _dbConnection!.CreateCommand();
        command.CommandText = statement;
        for (var i = 0; i < values.Count; i++) command.Parameters.AddWithValue("@p" + i.ToString(Invariant), values[i]);
        return command;
    }

    private static void LogFailure(Exception ex, string statement)
    {
        Log.Error(ex.ToString());
        Log.Error(BadStatementLog + statement);
    }

    /// <summary>
    /// The rows as a table. A column's type follows the declared type's affinity (integer, real, text,
    /// blob); a column declared otherwise or not at all takes the storage type of its first non-null
    /// value, and one with no value at all holds objects.
    /// </summary>
    private static DataTable ReadResult(SqliteDataReader reader)
    {
        var count = reader.FieldCount;
        var rows = new List<object[]>();
        var typeNames = new string?[count];
        var firstValues = new object?[count];
        while (reader.Read())
        {
            var row = new object[count];
            for (var i = 0; i < count; i++)
            {
                if (reader.IsDBNull(i))
                {
                    row[i] = DBNull.Value;
                    continue;
                }
                row[i] = reader.GetValue(i);
                if (typeNames[i] is null)
                {
                    typeNames[i] = reader.GetDataTypeName(i);
                    firstValues[i] = row[i];
                }
            }
            rows.Add(row);
        }
        var table = new DataTable();
        for (var i = 0; i < count; i++)
        {
            var name = reader.GetName(i);
            var unique = name;
            for (var n = 1; table.Columns.Contains(unique); n++) unique = name + n.ToString(Invariant);
            table.Columns.Add(unique, ClrType(typeNames[i], firstValues[i]));
        }
        foreach (var row in rows) table.Rows.Add(row);
        return table;
    }

    private static Type ClrType(string? declared, object? first)
    {
        if (first is null) return typeof(object);
        var type = (declared ?? "").ToUpperInvariant();
        if (type.Contains("INT", StringComparison.Ordinal)) return typeof(long);
        if (type.Contains("CHAR", StringComparison.Ordinal) || type.Contains("CLOB", StringComparison.Ordinal) ||
            type.Contains("TEXT", StringComparison.Ordinal)) return typeof(string);
        if (type.Contains("BLOB", StringComparison.Ordinal)) return typeof(byte[]);
        if (type.Contains("REAL", StringComparison.Ordinal) || type.Contains("FLOA", StringComparison.Ordinal) ||
            type.Contains("DOUB", StringComparison.Ordinal)) return typeof(double);
        return first.GetType();
    }

    // ---- statement parts -------------------------------------------------------------------------

    /// <summary>A table or column name as a quoted identifier.</summary>
    private static string Name(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a table or column name is empty");
        return "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    private static string Operator(string operation)
    {
        var op = (operation ?? "").Trim();
        if (!Operators.Contains(op)) throw new ArgumentException("not a comparison operator: " + operation);
        return op.ToUpperInvariant();
    }

    /// <summary>A column type: a type name with an optional size, nothing more.</summary>
    private static string ColumnType(string type)
    {
        if (type is null || !TypeText().IsMatch(type) ||
            type.Split([' ', '('], StringSplitOptions.RemoveEmptyEntries).Any(ConstraintWords.Contains))
            throw new ArgumentException("not a column type (a type name with an optional size): " + type);
        return type;
    }

    private static string Param(string value, List<object> bound)
    {
        bound.Add(BoundValue(value));
        return "@p" + (bound.Count - 1).ToString(Invariant);
    }

    private static string Params(string[] values, List<object> bound) => string.Join(", ", values.Select(v => Param(v, bound)));

    private static string Where(string[] names, string[] operations, string[] values, string join, List<object> bound)
    {
        Paired(names, operations);
        Paired(names, values);
        var conditions = names.Select((n, i) => Name(n) + " " + Operator(operations[i]) + " " + Param(values[i], bound));
        return string.Join(" " + join + " ", conditions);
    }

    private static void NotEmpty(string[]? list, string name)
    {
        if (list is null || list.Length == 0) throw new ArgumentException("the list " + name + " is empty");
    }

    private static void Paired(string[]? a, string[]? b)
    {
        NotEmpty(a, "of names");
        NotEmpty(b, "of values");
        if (a!.Length != b!.Length) throw new ArgumentException($"the lists are uneven: {a.Length} and {b.Length}");
    }
}
