namespace Railhorn.Desktop.Tests.Hardening;

/// <summary>A file on a disk that can fill up: writes past <see cref="Room"/> fail as a full disk does.</summary>
internal sealed class FakeDisk : Stream
{
    private readonly MemoryStream _data = new();

    /// <summary>Bytes that still fit; null is a disk with room to spare.</summary>
    public long? Room { get; set; }

    public string Text => System.Text.Encoding.UTF8.GetString(_data.ToArray());
    public string[] Lines => Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (Room is { } room)
        {
            if (count > room) throw new IOException("No space left on device");
            Room = room - count;
        }
        _data.Write(buffer, offset, count);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _data.Length;
    public override long Position { get => _data.Position; set => throw new NotSupportedException(); }
    public override void Flush() { if (Room == 0) throw new IOException("No space left on device"); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
