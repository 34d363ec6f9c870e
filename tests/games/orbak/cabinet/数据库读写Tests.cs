/*
 * Checks a store that answers from memory: fixed parameters, the feed's jackpot under one file
 * name, and copies of the feed's road. The tests write to the static feed and read through the
 * store, then change what they got to prove it is not shared. Since the feed outlives a test, the
 * jackpot is saved and restored and the road is renewed.
 */
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The in-memory parameter and record store: fixed parameters, the feed's jackpot and road.</summary>
[Collection(HallConfigCollection.Name)]
public class 数据库读写Tests : IDisposable
{
    /// <summary>
    /// Read when the test object is created, before a test can overwrite the static jackpot.
    /// </summary>
    private readonly long _jackpot = OrbakFeed.Jackpot;

    public 数据库读写Tests() => OrbakFeed.Road = OrbakFeed.NewRoad();

    public void Dispose()
    {
        OrbakFeed.Jackpot = _jackpot;
        OrbakFeed.Road = OrbakFeed.NewRoad();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Parameters_are_fixed_and_a_fresh_array_on_each_call()
    {
        var store = 数据库读写.Instance;
        var first = store.读取参数();
        Assert.Equal([10, 1, 1, 2000, 100000, 1, 0, 0], first);
        // Spoiling the returned array must not reach the next caller.
        first[0] = 99;
        Assert.Equal(10, store.读取参数()[0]);
        Assert.Same(store, 数据库读写.Instance);
    }

    /// <summary>
    /// The name counts, not the folder or extension: a bare JK reads too. Case matters, so jk.txt
    /// gives null, as does an empty path.
    /// </summary>
    [Theory]
    [InlineData(@"D:\Databese12\后台参数\JK.txt", true)]
    [InlineData("JK", true)]
    [InlineData(@"D:\Databese12\后台参数\参数.txt", false)]
    [InlineData("jk.txt", false)]
    [InlineData("", false)]
    public void Only_the_jackpot_file_reads_and_gives_the_current_jackpot(string path, bool read)
    {
        // Larger than an int can hold, so a narrowing on the way would change the value.
        OrbakFeed.Jackpot = 123456789012;
        var values = 数据库读写.Instance.long安全读取文件斜杠(path);
        if (read) Assert.Equal([123456789012L], values!);
        else Assert.Null(values);

        // read at each call, not kept
        OrbakFeed.Jackpot = 7;
        if (read) Assert.Equal([7L], 数据库读写.Instance.long安全读取文件斜杠(path)!);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    public void Road_records_are_the_newest_rows_copied(int asked, int rows)
    {
        // Eleven pushes are one more than the ten rows a caller can get, so asking for 12 yields
        // 10. The last push, 10, must stand in row 0. Zero or a negative count gives an empty
        // table that still has 15 columns.
        for (var g = 0; g < 11; g++)
        {
            var res = OrbakFeed.NewRes();
            res[5] = g;
            OrbakFeed.PushRoad(g, res);
        }
        var table = 数据库读写.Instance.获取保单记录(asked);
        Assert.Equal(rows, table.GetLength(0));
        Assert.Equal(15, table.GetLength(1));
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < 15; c++) Assert.Equal(OrbakFeed.Road[r, c], table[r, c]);
        }
        // A table without rows has no cell to index below.
        if (rows == 0) return;
        Assert.Equal(10, table[0, 0]);
        Assert.Equal(10, table[0, 1]);

        // a copy: changing it leaves the road alone
        table[0, 0] = 99;
        Assert.Equal(10, OrbakFeed.Road[0, 0]);
    }

    [Fact]
    public void Record_writes_keep_nothing()
    {
        // The snapshot is compared with a second read after the three calls, so a record that
        // slipped into the road would show.
        var before = 数据库读写.Instance.获取保单记录(10);
        数据库读写.Instance.写入游戏记录([1, 2, 3]);
        数据库读写.Instance.记录信息(new int[8, 2]);
        数据库读写.Instance.读取信息("a", "b");
        Assert.Equal(before, 数据库读写.Instance.获取保单记录(10));
    }
}
