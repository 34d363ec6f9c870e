using Tests.Foundation;
using Tests.Games.Baccara;
using Tests.Games.Orbak;
using Tests.Games.Selvat.Handsel;

namespace Tests.Games.Common;

/// <summary>
/// A game server that sends bad records, one row a game and a kind of bad record (<see cref="HostileServer.Kinds"/>):
/// the client takes every record in, logs each record it drops for a number no reader can hold, still runs with what
/// it keeps bounded, and a good record afterwards still plays.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class HostileServerTests
{
    private static readonly Dictionary<string, Func<Task<IHostileTable>>> Games = new()
    {
        ["orbak"] = () => Task.FromResult<IHostileTable>(new OrbakHostileTable()),
        ["selvathandsel"] = () => Task.FromResult<IHostileTable>(new TwinHostileTable()),
        ["bjl"] = BaccaraHostileTable.StartAsync,
    };

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var game in Games.Keys)
            foreach (var kind in HostileServer.Kinds)
                rows.Add(game, kind);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task Bad_records_leave_the_client_running_and_bounded_and_a_good_record_still_plays(string game, string kind)
    {
        var table = await Games[game]();
        try
        {
            foreach (var record in table.Records(kind))
            {
                var drops = table.DropLines;
                table.Send(record);
                if (record.Logged) Assert.True(table.DropLines > drops, "no log line for the dropped " + record);
            }

            table.AssertRunning();
            table.AssertBounded();
            table.AssertGoodRecordPlays();
            table.AssertRunning();
        }
        finally
        {
            if (table is IAsyncDisposable async) await async.DisposeAsync();
            else table.Dispose();
        }
    }
}
