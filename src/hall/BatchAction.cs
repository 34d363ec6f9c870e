/// <summary>
/// The handle of one batch of statements on a <see cref="SQLiteHelper"/>. A handle that started the batch
/// ends it once; a handle given while a batch already ran holds nothing and ends nothing.
/// </summary>
public sealed class BatchAction : IDisposable
{
    private SQLiteHelper? _helper;
    private readonly int _batch;

    internal BatchAction(SQLiteHelper? helper, int batch)
    {
        _helper = helper;
        _batch = batch;
    }

    /// <summary>True while this handle holds the batch it started.</summary>
    public bool Runnow => _helper is not null;

    /// <summary>Ends the batch this handle started and closes the connection; later calls do nothing.</summary>
    public void EndBatch()
    {
        var helper = _helper;
        if (helper is null) return;
        _helper = null;
        helper.EndBatch(_batch);
    }

    public void Dispose() => EndBatch();
}
