namespace Railhorn.Game.Replay;

/// <summary>A fault inside a replay file's data; the reader turns it into its one-line message.</summary>
internal sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
