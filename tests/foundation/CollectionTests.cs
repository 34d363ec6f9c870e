/*
 * Checks the array helpers of CollectionHelper and the ReadOnlyDictionary wrapper. Handlers passed
 * to the helpers count or record their calls, because the tests fix how often and on which
 * elements a handler runs as well as the result. The sorts work in place on the caller's array.
 * The dictionary tests keep hold of the wrapped dictionary, to show that its changes are visible
 * through the view and that the view itself changes nothing.
 */
using System.Collections;

namespace Tests.Foundation;

public class CollectionTests
{
    [Fact]
    public void FindStopsAtTheFirstMatch()
    {
        var seen = new List<int>();
        var found = CollectionHelper.Find(new[] { 1, 4, 6, 8 }, x => { seen.Add(x); return x % 2 == 0; });
        Assert.Equal(4, found);
        // 6 matches as well but is not looked at, which shows that the search ends at 4.
        Assert.Equal(new[] { 1, 4 }, seen);
        // Without a match the type's default comes back. For int that is 0, which a caller cannot
        // tell from a found 0; for string it is null.
        Assert.Equal(0, CollectionHelper.Find(new[] { 1, 3 }, x => x > 5));
        Assert.Null(CollectionHelper.Find(Array.Empty<string>(), _ => true));
    }

    [Fact]
    public void FindAllGivesNoneRatherThanAnEmptyArray()
    {
        Assert.Equal(new[] { 4, 6 }, CollectionHelper.FindAll(new[] { 1, 4, 5, 6 }, x => x % 2 == 0));
        // No match gives null and not an empty array, so callers have to check before using the
        // result. Select differs: it gives an empty array for empty input.
        Assert.Null(CollectionHelper.FindAll(new[] { 1, 3 }, x => x > 5));
        Assert.Null(CollectionHelper.FindAll(Array.Empty<int>(), _ => true));
    }

    [Fact]
    public void SelectProjectsEveryElement()
    {
        Assert.Equal(new[] { "1", "22" }, CollectionHelper.Select(new[] { 1, 22 }, x => x.ToString()));
        Assert.Empty(CollectionHelper.Select(Array.Empty<int>(), x => x));
    }

    [Fact]
    public void MissingArraysFailBeforeAnyHandlerCall()
    {
        // The handlers raise this counter, so a final 0 proves that the missing array fails first.
        // Assert.Throws wants the exact type, so an ArgumentNullException would not pass.
        var calls = 0;
        Assert.Throws<NullReferenceException>(() => CollectionHelper.Find<int>(null!, _ => ++calls > 0));
        Assert.Throws<NullReferenceException>(() => CollectionHelper.FindAll<int>(null!, _ => ++calls > 0));
        Assert.Throws<NullReferenceException>(() => CollectionHelper.Select<int, int>(null!, _ => ++calls));
        Assert.Throws<NullReferenceException>(() => CollectionHelper.OrderBy<int, int>(null!, _ => ++calls));
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The last number is two key reads for each pair, n * (n - 1) in all: 3 elements give 6, 5
    /// give 20, and 1 or none give 0. It does not depend on the values, so the sort neither stops
    /// early nor caches keys.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, 6)]
    [InlineData(new[] { 5, 4, 3, 2, 1 }, new[] { 1, 2, 3, 4, 5 }, new[] { 5, 4, 3, 2, 1 }, 20)]
    [InlineData(new[] { 2, 2, 1 }, new[] { 1, 2, 2 }, new[] { 2, 2, 1 }, 6)]
    [InlineData(new[] { 7 }, new[] { 7 }, new[] { 7 }, 0)]
    [InlineData(new int[0], new int[0], new int[0], 0)]
    public void ExchangeSortsCallTheHandlerForEveryPair(int[] keys, int[] ascending, int[] descending, int calls)
    {
        // Sorting changes the array itself, so each direction gets its own copy of the unsorted
        // keys.
        var up = (int[])keys.Clone();
        var upCalls = 0;
        CollectionHelper.OrderBy(up, x => { upCalls++; return x; });
        Assert.Equal(ascending, up);
        Assert.Equal(calls, upCalls);

        var down = (int[])keys.Clone();
        var downCalls = 0;
        CollectionHelper.OrderByDescending(down, x => { downCalls++; return x; });
        Assert.Equal(descending, down);
        Assert.Equal(calls, downCalls);
    }

    [Fact]
    public void SortsByAProjectedKey()
    {
        var words = new[] { "ccc", "a", "bb" };
        CollectionHelper.OrderBy(words, w => w.Length);
        Assert.Equal(new[] { "a", "bb", "ccc" }, words);
        CollectionHelper.OrderByDescending(words, w => w);
        Assert.Equal(new[] { "ccc", "bb", "a" }, words);
        // The comparison is called on the key, so a null key fails. It takes two elements to get
        // there, since a single one has no pair to compare.
        Assert.Throws<NullReferenceException>(() => CollectionHelper.OrderBy(new[] { "x", "y" }, _ => (string)null!));
    }

    [Fact]
    public void ReadOnlyDictionaryShowsItsOwnersChanges()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);
        // Added after the view was made, so the view must read through to the inner dictionary and
        // not hold a copy.
        inner["b"] = 2;
        Assert.Equal(2, view.Count);
        Assert.Equal(2, view["b"]);
        Assert.True(view.ContainsKey("b"));
        Assert.True(view.TryGetValue("a", out var a) && a == 1);
        Assert.False(view.TryGetValue("z", out _));
        var has = view.Contains(new KeyValuePair<string, int>("a", 1));
        // The key exists but with another value: Contains compares the whole pair, not just the
        // key.
        var hasWrongValue = view.Contains(new KeyValuePair<string, int>("a", 2));
        Assert.True(has);
        Assert.False(hasWrongValue);
        // Dictionary promises no order, so keys, values and pairs are sorted before they are
        // compared.
        Assert.Equal(new[] { "a", "b" }, view.Keys.OrderBy(k => k));
        Assert.Equal(new[] { 1, 2 }, view.Values.OrderBy(v => v));
        Assert.Equal(inner.OrderBy(p => p.Key), view.OrderBy(p => p.Key));
        Assert.Equal(2, ((IEnumerable)view).Cast<object>().Count());
        // One slot more than the two entries, so that copying from index 1 just fits and the first
        // slot is skipped below.
        var copy = new KeyValuePair<string, int>[3];
        view.CopyTo(copy, 1);
        Assert.Equal(new[] { "a", "b" }, copy.Skip(1).Select(p => p.Key).OrderBy(k => k));
        Assert.Throws<KeyNotFoundException>(() => view["z"]);
    }

    [Fact]
    public void ReadOnlyDictionaryRefusesEveryChange()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        IDictionary<string, int> view = new ReadOnlyDictionary<string, int>(inner);
        Assert.True(view.IsReadOnly);
        // Goes through the members of the interface that change a dictionary. Remove is tried with
        // a key and a pair that do exist, so the refusal does not depend on there being nothing to
        // do.
        var changes = new Action[]
        {
            () => view["a"] = 5,
            () => view.Add("b", 2),
            () => view.Remove("a"),
            () => view.Add(new KeyValuePair<string, int>("b", 2)),
            () => view.Remove(new KeyValuePair<string, int>("a", 1)),
            () => view.Clear(),
        };
        foreach (var change in changes)
        {
            var e = Assert.Throws<NotSupportedException>(change);
            Assert.Equal("This dictionary is read-only", e.Message);
        }
        // Throwing is not enough: the wrapped dictionary must also be unchanged after the
        // attempts.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, inner);
        Assert.Equal(1, view["a"]);
    }
}
