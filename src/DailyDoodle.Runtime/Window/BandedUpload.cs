namespace DailyDoodle.Runtime.Window;

/// <summary>
/// The pixels of a picture and its smaller levels, sent to an allocated texture a slice at a time: each step writes at
/// most a byte budget, as rectangles of whole rows plus the part rows at either end, so a big picture costs several
/// frames a little each instead of one frame a lot.
/// </summary>
internal sealed class BandedUpload
{
    /// <summary>Writes a rectangle of one level; <paramref name="offset"/> is where its first pixel lies in the data (bytes).</summary>
    public delegate void Writer(int level, int x, int y, int width, int height, long offset);

    private readonly (long offset, int width, int height)[] _levels;
    private int _level;
    private long _donePixels;

    /// <summary>Levels of a chain that starts at <paramref name="width"/>×<paramref name="height"/> (each half the one before),
    /// stored one after the other from <paramref name="startOffset"/>.</summary>
    public BandedUpload(int width, int height, int levels, long startOffset = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        _levels = new (long, int, int)[Math.Max(1, levels)];
        long offset = startOffset;
        for (int i = 0; i < _levels.Length; i++)
        {
            _levels[i] = (offset, width, height);
            offset += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        TotalBytes = offset - startOffset;
        RemainingBytes = TotalBytes;
    }

    public long TotalBytes { get; }
    public long RemainingBytes { get; private set; }
    public bool IsDone => _level >= _levels.Length;

    /// <summary>Writes the next slice of at most <paramref name="budgetBytes"/> (at least one pixel); returns the bytes written.</summary>
    public long Step(long budgetBytes, Writer write)
    {
        long pixels = Math.Max(1, budgetBytes / 4);
        long written = 0;
        while (pixels > 0 && !IsDone)
        {
            var (offset, w, h) = _levels[_level];
            long total = (long)w * h;
            long p = _donePixels, end = Math.Min(total, p + pixels);
            // a part row left by the last step, then whole rows, then the start of the next row
            if (p % w != 0)
            {
                int n = (int)Math.Min(w - p % w, end - p);
                write(_level, (int)(p % w), (int)(p / w), n, 1, offset + p * 4);
                p += n;
            }
            if (end - p >= w)
            {
                int rows = (int)((end - p) / w);
                write(_level, 0, (int)(p / w), w, rows, offset + p * 4);
                p += (long)rows * w;
            }
            if (p < end)
            {
                write(_level, 0, (int)(p / w), (int)(end - p), 1, offset + p * 4);
                p = end;
            }
            long taken = end - _donePixels;
            pixels -= taken;
            written += taken * 4;
            _donePixels = end;
            if (_donePixels == total) { _level++; _donePixels = 0; }
        }
        RemainingBytes -= written;
        return written;
    }

    /// <summary>Writes everything left.</summary>
    public long Finish(Writer write) => IsDone ? 0 : Step(RemainingBytes, write);
}
