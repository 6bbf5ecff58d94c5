namespace Norvale.Networking;

/// <summary>How much of a request body has gone out: written by the upload's thread, read by the main thread.</summary>
internal sealed class UploadProgress
{
    private long sent;
    private long total;

    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Whole percent of the body sent; 0 until its size is known.</summary>
    public int Percent
    {
        get
        {
            var size = Interlocked.Read(ref total);
            return size <= 0 ? 0 : (int)Math.Min(100, Sent * 100 / size);
        }
    }

    public void Start(long size) => Interlocked.Exchange(ref total, size);

    public void Add(int bytes) => Interlocked.Add(ref sent, bytes);
}
