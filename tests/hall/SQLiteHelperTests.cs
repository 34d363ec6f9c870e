/*
 * Exercises SQLiteHelper against a real SQLite file in a temporary folder. The constructor
 * redirects Paths.DataFolder there, starts a log capture and creates table T, which the database
 * tests then use through _db. Bad statements do not throw here: tests read the failure from a
 * zero, null or false answer together with the captured log. Other tests cover the chat time
 * texts, which depend on the replaceable clock Now, and the Release routine, which copies the
 * template database. The paths, the clock and the user data are static, so Dispose puts them back
 * or clears them after each test.
 */
using System.Data;
using System.Diagnostics;
using Engine;
using Game.Default;
using Microsoft.Data.Sqlite;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall;

/// <summary>The chat database: bound values, built statements, connections and batches, chat time texts, the template copy.</summary>
public sealed class SQLiteHelperTests : EngineTest
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body and before the base constructor, so the
    /// two saved values are those from before this test changed anything.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly string _savedRoot = Resources.Root;
    private readonly LogCapture _log;
    private readonly SQLiteHelper _db;

    public SQLiteHelperTests()
    {
        Paths.DataFolder = _data.Path;
        _log = new LogCapture();
        _db = new SQLiteHelper("Data Source=" + _data.File("chat.db"));
        // Any has no declared type, so SQLite keeps each value in the storage class it was bound
        // with; the value test depends on that. Id is an INTEGER PRIMARY KEY, so a row inserted
        // without it gets a number from SQLite.
        Assert.Equal(0, _db.ExecuteQuery("CREATE TABLE T (Id INTEGER PRIMARY KEY, Name TEXT, Score INTEGER, Any)"));
    }

    public override void Dispose()
    {
        _db.CloseConnection();
        // Microsoft.Data.Sqlite pools connections, so a closed one can still hold the file open.
        // The pools are emptied before the folder is deleted, which would otherwise fail on
        // systems that lock open files. This also covers helpers that a test made itself.
        SqliteConnection.ClearAllPools();
        _log.Dispose();
        Resources.Root = _savedRoot;
        Paths.DataFolder = _savedData;
        SQLiteHelper.Now = () => DateTime.Now;
        HallCtx.USER_DATA = null;
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Matches any part of a captured text, so a test can pass just a log prefix, or a prefix
    /// joined with the expected statement.
    /// </summary>
    private bool Logged(string text)
    {
        return _log.Texts.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the written form, the SQLite storage class and the value read back. Only the
    /// outer quotes are taken off, so 'O'Brien' gives O'Brien. Unquoted text becomes a number only
    /// when it fits: 99999999999999999999 is above the largest long, 9223372036854775807, and stays
    /// text, as does 1.2.3. NULL counts in capitals or small letters, and '' is an empty text, not
    /// null.
    /// </summary>
    public static TheoryData<string, string, object> Values => new()
    {
        { "'O'Brien'", "text", "O'Brien" },
        { "12", "integer", 12L },
        { "-7", "integer", -7L },
        { "'12'", "text", "12" },
        { "NULL", "null", DBNull.Value },
        { "null", "null", DBNull.Value },
        { "3.25", "real", 3.25 },
        { "-0.5", "real", -0.5 },
        { "''", "text", "" },
        { "abc", "text", "abc" },
        { "1.2.3", "text", "1.2.3" },
        { "99999999999999999999", "text", "99999999999999999999" },
        { "'x'); DROP TABLE T; --'", "text", "x'); DROP TABLE T; --" },
        { "a; DELETE FROM T", "text", "a; DELETE FROM T" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_value_is_bound_by_its_written_form_and_never_runs_as_a_statement(string written, string storage, object stored)
    {
        _db.InsertValuesWithKey("T", ["Id", "Any"], ["1", written]);

        var result = _db.QueryDataSet("SELECT typeof(Any) AS kind, Any FROM T")!;
        Assert.Single(result.Rows.Cast<DataRow>());
        Assert.Equal(storage, result.Rows[0]["kind"]);
        Assert.Equal(stored, result.Rows[0]["Any"]);
        // Finding the row again proves that T and its row are still there, so the DROP and DELETE
        // texts were stored and not run.
        Assert.True(_db.IsHaveThisValue("T", "Id", "=", "1"));
    }

    [Fact]
    public void Built_statements_insert_update_read_and_delete_rows()
    {
        _db.InsertValues("T", ["1", "'ann'", "10", "NULL"]);
        _db.InsertValues("T", ["2", "'bob'", "20", "NULL"]);
        // Without an Id, SQLite gives the next one after the largest, here 3.
        _db.InsertValuesWithKey("T", "Name", "'cy'");
        // The arguments are the columns, their new values, then the condition's columns, operators
        // and values. The doubled quote inside 'bo''b' is not SQL escaping here: the value is
        // bound, so both quotes are stored.
        _db.UpdateValues("T", ["Score", "Name"], ["25", "'bo''b'"], ["Id"], ["="], ["2"]);

        var all = _db.ReadFullTable("T")!;
        Assert.Equal(["Id", "Name", "Score", "Any"], all.Columns.Cast<DataColumn>().Select(c => c.ColumnName));
        Assert.Equal(3, all.Rows.Count);
        Assert.Equal(typeof(long), all.Columns["Id"]!.DataType);
        Assert.Equal(typeof(string), all.Columns["Name"]!.DataType);
        Assert.Equal("bo''b", all.Rows[1]["Name"]);
        Assert.Equal(25L, all.Rows[1]["Score"]);
        Assert.True(SQLiteHelper.IsNull(all.Rows[2]["Score"]));

        // Conditions are joined with AND. Row 1 has score 10 and passes both; row 2 has 25 but
        // fails on its Id; row 3 has a NULL score, which no comparison matches. An OR would return
        // all three.
        var some = _db.ReadTable("T", ["Name", "Id"], ["Score", "Id"], [">=", "<>"], ["10", "2"])!;
        Assert.Equal(["Name", "Id"], some.Columns.Cast<DataColumn>().Select(c => c.ColumnName));
        Assert.Equal("ann", Assert.Single(some.Rows.Cast<DataRow>())["Name"]);

        Assert.Equal(3L, _db.GetTableCount("T")!.Rows[0][0]);
        Assert.Equal(1L, _db.ReadFirst("T", "Id")!.Rows[0]["minid"]);
        Assert.Equal(3L, _db.ReadLast("T", "Id")!.Rows[0]["maxid"]);
        Assert.True(_db.IsHaveThisValue("T", ["Name", "Score"], ["LIKE", "="], ["'a%'", "10"]));
        Assert.False(_db.IsHaveThisValue("T", ["Name", "Score"], ["LIKE", "="], ["'a%'", "11"]));

        // Here the conditions are joined with OR: Id 1 removes ann and the name removes cy,
        // leaving only row 2.
        _db.DeleteValuesOR("T", ["Id", "Name"], ["=", "="], ["1", "'cy'"]);
        Assert.Equal(2L, _db.ReadFullTable("T")!.Rows[0]["Id"]);
        _db.DeleteValues("T", "Id", "=", "2");
        Assert.Equal(0L, _db.GetTableCount("T")!.Rows[0][0]);
    }

    [Fact]
    public void The_smallest_and_largest_of_an_empty_table_are_one_null_cell()
    {
        // MIN and MAX without grouping return one row even when the table is empty, so callers
        // must test the cell with IsNull and not the row count.
        foreach (var result in new[] { _db.ReadFirst("T", "Id")!, _db.ReadLast("T", "Id")! })
        {
            var row = Assert.Single(result.Rows.Cast<DataRow>());
            Assert.True(SQLiteHelper.IsNull(row[0]));
        }
        // Both a plain null and a database null count as null, while a zero does not.
        Assert.True(SQLiteHelper.IsNull(null));
        Assert.False(SQLiteHelper.IsNull(0L));
    }

    [Fact]
    public void A_created_table_takes_its_columns_and_types_in_order()
    {
        _db.CreateTable("CRNote", ["Id", "Body", "At", "Size", "Price"],
            ["INTEGER", "VARCHAR(50)", "DATETIME", "UNSIGNED BIG INT", "DECIMAL(10, 2)"]);
        // ChangeData already returns a quoted text, so it goes into the value list as it is. It
        // also pads the hour, which is why 3:04:05 comes back as 03:04:05.
        _db.InsertValues("CRNote", ["1", "'hi'", SQLiteHelper.ChangeData("2026-01-02 3:04:05"), "7", "1.5"]);

        var note = _db.ReadFullTable("CRNote")!;
        Assert.Equal(["Id", "Body", "At", "Size", "Price"], note.Columns.Cast<DataColumn>().Select(c => c.ColumnName));
        Assert.Equal("hi", note.Rows[0]["Body"]);
        Assert.Equal("2026-01-02 03:04:05", note.Rows[0]["At"]);
        var declared = _db.QueryDataSet("SELECT type FROM pragma_table_info('CRNote')")!;
        Assert.Equal(["INTEGER", "VARCHAR(50)", "DATETIME", "UNSIGNED BIG INT", "DECIMAL(10, 2)"],
            declared.Rows.Cast<DataRow>().Select(r => (string)r[0]));
    }

    /// <summary>
    /// Each call must be turned down while its statement is being built. For column types that
    /// leaves plain words with an optional size of one or two numbers; defaults, keys, constraints,
    /// collations, references and a second column are refused. The first text of a row only names
    /// the case in a failed assertion.
    /// </summary>
    public static TheoryData<string, Action<SQLiteHelper>> Refused => new()
    {
        { "uneven insert", db => db.InsertValuesWithKey("T", ["Id", "Name"], ["1"]) },
        { "empty insert", db => db.InsertValues("T", []) },
        { "empty condition", db => db.DeleteValues("T", [], [], []) },
        { "uneven condition", db => db.DeleteValuesOR("T", ["Id"], ["=", "="], ["1"]) },
        { "operator with a statement", db => db.DeleteValues("T", "Id", "= 1; DROP TABLE T; --", "1") },
        { "operator that is none", db => db.UpdateValues("T", ["Name"], ["'x'"], ["Id"], ["OR 1=1 OR"], ["1"]) },
        { "empty name", db => db.InsertValuesWithKey("T", " ", "1") },
        { "type with a statement", db => db.CreateTable("U", ["a"], ["TEXT); DROP TABLE T; --"]) },
        { "type with a quote", db => db.CreateTable("U", ["a"], ["TEXT DEFAULT 'x'"]) },
        { "type with a second column", db => db.CreateTable("U", ["a"], ["TEXT, evil TEXT"]) },
        { "type with a default call", db => db.CreateTable("U", ["a"], ["INTEGER DEFAULT (random())"]) },
        { "type with a default number", db => db.CreateTable("U", ["a"], ["INTEGER DEFAULT 5"]) },
        { "type with a key", db => db.CreateTable("U", ["a"], ["INTEGER PRIMARY KEY"]) },
        { "type with a constraint", db => db.CreateTable("U", ["a"], ["TEXT NOT NULL"]) },
        { "type with a collation", db => db.CreateTable("U", ["a"], ["TEXT COLLATE NOCASE"]) },
        { "type with a reference", db => db.CreateTable("U", ["a"], ["INTEGER REFERENCES T"]) },
        { "type with a generated value", db => db.CreateTable("U", ["a"], ["INTEGER AS (1)"]) },
        { "size of three numbers", db => db.CreateTable("U", ["a"], ["DECIMAL(1, 2, 3)"]) },
        { "size without a number", db => db.CreateTable("U", ["a"], ["VARCHAR()"]) },
        { "empty type", db => db.CreateTable("U", ["a"], [""]) },
        { "empty read list", db => db.ReadTable("T", [], ["Id"], ["="], ["1"]) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refused_lists_names_and_operators_run_no_statement_and_are_logged(string why, Action<SQLiteHelper> call)
    {
        _db.InsertValues("T", ["1", "'ann'", "10", "NULL"]);

        call(_db);

        // Checked before the SELECT on U, because a failed read logs the same prefix and would
        // hide a refusal that was not logged.
        Assert.True(Logged(SQLiteHelper.BadStatementLog), why);
        Assert.Equal(1L, _db.GetTableCount("T")!.Rows[0][0]);
        // U never came into being, so reading it fails and gives null.
        Assert.Null(_db.QueryDataSet("SELECT * FROM U"));
        Assert.False(_db.IsConnecting);
    }

    [Fact]
    public void Quoted_names_stay_names()
    {
        // The whole text, with its quote and DROP, has to be taken as one column name. T has no
        // such column, so the statement fails and is logged, and T can still be read afterwards.
        _db.InsertValuesWithKey("T", "Name\" ) VALUES ('x'); DROP TABLE T; --", "'y'");

        Assert.True(Logged(SQLiteHelper.BadStatementLog));
        Assert.NotNull(_db.ReadFullTable("T"));
    }

    [Fact]
    public void Failed_statements_answer_zero_nothing_or_false_log_the_statement_and_close()
    {
        Assert.Equal(0, _db.ExecuteQuery("DELETE FROM Missing"));
        Assert.True(Logged(SQLiteHelper.BadStatementLog + "DELETE FROM Missing"));
        Assert.Null(_db.QueryDataSet("SELECT * FROM Missing"));
        Assert.False(_db.IsHaveThisValue("Missing", "Id", "=", "1"));
        Assert.Null(_db.ReadFullTable("Missing"));
        Assert.False(_db.IsConnecting);

        using var batch = _db.StarBatchAction();
        // Both rows carry the same primary key, so SQLite undoes the whole statement and the
        // answer is 0. Inside a batch such a failure must leave the connection open for the
        // statements that follow.
        Assert.Equal(0, _db.ExecuteQuery("INSERT INTO T (Id) VALUES (1), (1)"));
        Assert.True(_db.IsConnecting);
    }

    [Fact]
    public void A_cell_that_its_column_type_cannot_take_fails_the_query()
    {
        _db.InsertValues("T", ["1", "'a'", "5", "NULL"]);
        // SQLite keeps 'lots' as text even in an INTEGER column. The result column holds whole
        // numbers, so this one cell makes the whole read fail with null instead of returning only
        // the first row.
        _db.InsertValues("T", ["2", "'b'", "'lots'", "NULL"]);

        Assert.Null(_db.ReadFullTable("T"));
        Assert.True(Logged(SQLiteHelper.BadStatementLog + "SELECT * FROM \"T\""));
    }

    [Fact]
    public void Statements_outside_a_batch_open_and_close_and_inside_share_one_connection()
    {
        Assert.Equal(1, _db.ExecuteQuery("INSERT INTO T (Id) VALUES (1)"));
        Assert.False(_db.IsConnecting);
        Assert.NotNull(_db.ReadFullTable("T"));
        Assert.False(_db.IsConnecting);
        Assert.Null(_db.Connection);

        var batch = _db.StarBatchAction();
        Assert.True(batch.Runnow);
        Assert.True(_db.IsBatch);
        _db.InsertValuesWithKey("T", "Id", "2");
        // Taken after a statement has run in the batch; the checks below compare against this same
        // object to show that no second connection was opened.
        var shared = _db.Connection;
        Assert.NotNull(shared);
        _db.InsertValuesWithKey("T", "Id", "3");
        Assert.Same(shared, _db.Connection);
        // During a batch neither Dispose nor AutoClose on the helper may close the shared
        // connection; AutoClose reports this by returning false.
        _db.Dispose();
        Assert.True(_db.AutoClose() is false && _db.IsConnecting);

        // A batch started inside another gets a handle with Runnow false. Ending or disposing it
        // does nothing, so only the outer handle closes the connection.
        var nested = _db.StarBatchAction();
        Assert.False(nested.Runnow);
        nested.EndBatch();
        nested.Dispose();
        Assert.True(_db.IsBatch);
        Assert.Same(shared, _db.Connection);

        batch.EndBatch();
        Assert.False(_db.IsBatch);
        Assert.False(_db.IsConnecting);
        Assert.False(batch.Runnow);
        Assert.Equal(3L, _db.GetTableCount("T")!.Rows[0][0]);
    }

    [Fact]
    public void Closing_during_a_batch_ends_it_and_an_old_handle_leaves_a_newer_batch_alone()
    {
        var first = _db.StarBatchAction();
        _db.InsertValuesWithKey("T", "Id", "1");
        // CloseConnection ends the batch as well, so the next insert opens and closes a connection
        // of its own.
        _db.CloseConnection();
        Assert.False(_db.IsBatch);
        _db.InsertValuesWithKey("T", "Id", "2");
        Assert.False(_db.IsConnecting);

        var second = _db.StarBatchAction();
        Assert.True(second.Runnow);
        _db.InsertValuesWithKey("T", "Id", "3");
        // This handle belongs to a batch that is already over. Disposing it must not end the
        // second one, so a handle has to be tied to its own batch and not just to the helper.
        first.Dispose();
        Assert.True(_db.IsBatch);
        Assert.True(_db.IsConnecting);
        second.Dispose();
        Assert.False(_db.IsConnecting);
        Assert.True(_db.AutoClose());
    }

    [Fact]
    public void Statements_of_two_threads_on_one_object_never_interleave()
    {
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The ids run from 0 to 24, 100 to 124 and so on up to 324, so no two threads share a
            // key. A count below 100 or a logged failure can then only come from statements
            // disturbing each other.
            for (var i = 0; i < 25; i++) _db.InsertValuesWithKey("T", "Id", (t * 100 + i).ToString());
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(100L, _db.GetTableCount("T")!.Rows[0][0]);
        Assert.False(Logged(SQLiteHelper.BadStatementLog));
    }

    // Wednesday 30 December 2026, 15:00; the week started on Sunday the 27th.
    private static readonly DateTime Wednesday = new(2026, 12, 30, 15, 0, 0);

    /// <summary>
    /// A time of the same day shows the clock time only, and an earlier day of the week that began
    /// on Sunday gets its weekday in front. Anything else keeps its full text: the 26th is one day
    /// before the week starts, the 23rd is the same weekday a week earlier, and 3 January lies in
    /// the future.
    /// </summary>
    [Theory]
    [InlineData("2026-12-30 09:05:07", "09:05:07")]
    [InlineData("2026-12-30 23:59:59", "23:59:59")]
    [InlineData("2026-12-28 10:00:00", "星期一 10:00:00")]
    [InlineData("2026-12-27 00:00:00", "星期日 00:00:00")]
    [InlineData("2026-12-26 23:00:00", "2026-12-26 23:00:00")]
    [InlineData("2026-12-23 15:00:00", "2026-12-23 15:00:00")]
    [InlineData("2027-01-03 08:00:00", "2027-01-03 08:00:00")]
    public void The_chat_time_text_depends_on_the_day_and_week(string stored, string expected)
    {
        SQLiteHelper.Now = () => Wednesday;
        Settings.SetString("Time3", stored);

        Assert.Equal(expected, SQLiteHelper.GetChatMessageDate(3));
    }

    [Fact]
    public void A_saturday_seen_on_the_next_sunday_is_of_an_earlier_week()
    {
        // This is a Sunday, so a new week has just begun. The stored Saturday evening is only
        // eleven hours back but belongs to the week before, and gets no weekday name.
        SQLiteHelper.Now = () => new DateTime(2027, 1, 3, 9, 0, 0);
        Settings.SetString("Time0", "2027-01-02 22:00:00");

        Assert.Equal("2027-01-02 22:00:00", SQLiteHelper.GetChatMessageDate(0));
    }

    [Fact]
    public void A_chat_time_is_read_once_and_a_text_that_is_no_date_gives_nothing()
    {
        SQLiteHelper.Now = () => Wednesday;
        Settings.SetString("Time3", "2026-12-30 09:05:07");
        Settings.SetString("Time4", "soon");

        Assert.Equal("09:05:07", SQLiteHelper.GetChatMessageDate(3));
        Assert.False(Settings.HasKey("Time3"));
        // Reading removes the stored key, so a second call finds nothing. A text that cannot be
        // parsed is removed too, so it is logged once and does not come back.
        Assert.Null(SQLiteHelper.GetChatMessageDate(3));
        Assert.Null(SQLiteHelper.GetChatMessageDate(4));
        Assert.False(Settings.HasKey("Time4"));
        Assert.True(Logged("soon"));
    }

    [Fact]
    public void Texts_and_dates_are_written_in_the_form_of_the_value_lists()
    {
        // Only outer quotes are added and the inner one is not doubled, which fits the value
        // lists, where only the outer pair is taken off again.
        Assert.Equal("'O'Brien'", SQLiteHelper.ChangeString("O'Brien"));
        Assert.Equal("'2026-01-02 03:04:05'", SQLiteHelper.ChangeData("2026/1/2 3:04:05"));
        Assert.Throws<FormatException>(() => SQLiteHelper.ChangeData("not a date"));
    }

    /// <summary>
    /// Steps the world until the routine ends. The ten second limit keeps a stuck routine from
    /// hanging the run; the assertion after the loop then fails instead.
    /// </summary>
    private void RunRelease()
    {
        var routine = World.StartRoutine(SQLiteHelper.Release());
        var clock = Stopwatch.StartNew();
        while (routine.IsRunning && clock.Elapsed < TimeSpan.FromSeconds(10)) World.Step(Frame);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void The_account_file_is_made_from_the_template_once()
    {
        HallCtx.USER_DATA = new UserData { ID = 7 };
        var path = SQLiteHelper.DatabasePath(7);
        Assert.Equal(_data.Path + "/7.db", path);

        RunRelease();

        Assert.True(Logged(SQLiteHelper.CopiedLog + _data.Path));
        // Compared before the file is opened for writing, since the insert further down changes
        // its bytes.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Resources.Root, "Chat.db")), File.ReadAllBytes(path));
        var chat = new SQLiteHelper("Data Source=" + path);
        foreach (var table in new[] { "CRSingleMessage", "CRGroupMessage", "CRGroupMember", "CRSync", "CRFriendList", "CRGroup", "CRUser", "CRCharList" })
            Assert.Equal(0L, chat.GetTableCount(table)!.Rows[0][0]);
        // This row marks the copy. The template's CRUser is empty, so a count of 1 after the
        // second run proves that the existing file was not overwritten.
        chat.InsertValuesWithKey("CRUser", ["UserId", "NickName"], ["7", "'me'"]);

        RunRelease();

        Assert.True(Logged(SQLiteHelper.AlreadyThereLog));
        Assert.Equal(1L, chat.GetTableCount("CRUser")!.Rows[0][0]);
    }

    [Fact]
    public void A_template_that_cannot_be_read_leaves_no_file()
    {
        HallCtx.USER_DATA = new UserData { ID = 8 };
        // No such folder was created, so the template cannot be found there.
        Resources.Root = _data.File("empty");

        RunRelease();

        Assert.True(Logged(SQLiteHelper.CopyFailedLog));
        // The pattern also catches a leftover whose name merely begins with 8.db, such as a partly
        // written copy.
        Assert.Empty(Directory.GetFiles(_data.Path, "8.db*"));
    }

    [Theory]
    [InlineData("Chat.db", true)]
    [InlineData("../Chat.db", false)]
    [InlineData("a/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Package_addresses_stay_inside_the_package(string name, bool inside)
    {
        // Building the address must succeed even for a bad name; it is FileOf that refuses one
        // that is empty, absolute or climbs out of the root.
        var address = PackageAsset.Address(name);
        if (inside) Assert.Equal(Path.Combine(Resources.Root, name), PackageAsset.FileOf(address));
        else Assert.Throws<ArgumentException>(() => PackageAsset.FileOf(address));
    }
}
