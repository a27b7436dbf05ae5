using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Railhorn.Engine.Content;

/// <summary>
/// Reads a content file into <see cref="SceneNode"/>s. Comments and trailing commas are allowed. Bad JSON
/// becomes a problem with line and column; nothing is thrown.
/// </summary>
public static class SceneJsonReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>The root value, or null with the syntax problem added to <paramref name="problems"/>.</summary>
    public static SceneNode? Read(byte[] bytes, string file, List<SceneProblem> problems)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var data = new ReadOnlySpan<byte>(bytes, start, bytes.Length - start);
        var lines = new LineMap(bytes, start);
        // checked up front, so the problem says where: the reader finds bad bytes only inside strings, late
        // and without a position
        if (!System.Text.Unicode.Utf8.IsValid(data))
        {
            int at = start + FirstInvalidUtf8(data);
            var (bl, bc) = lines.Position(at - start);
            problems.Add(new SceneProblem(file, bl, bc, "", "", $"bad UTF-8 at byte {at}: save the file as UTF-8 text"));
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(data, Options);
            if (!reader.Read())
            {
                problems.Add(new SceneProblem(file, 1, 1, "", "", "the file is empty"));
                return null;
            }
            var root = ReadValue(ref reader, lines, file, problems);
            // a second top-level value makes the reader throw, which lands below
            while (reader.Read()) { }
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int col = (int)(e.BytePositionInLine ?? 0) + 1;
            problems.Add(new SceneProblem(file, line, col, "", "", "bad JSON: " + Trim(e.Message)));
            return null;
        }
        catch (BadText e)
        {
            problems.Add(new SceneProblem(file, e.Line, e.Column, "", "", "bad text: " + e.Message));
            return null;
        }
        catch (InvalidOperationException e)
        {
            // the reader validates text lazily; invalid UTF-8 inside a string surfaces here
            problems.Add(new SceneProblem(file, 0, 0, "", "", "bad text in the file: " + e.Message));
            return null;
        }
    }

    // a text escaped as half a surrogate pair ("\ud800") has no UTF-16 form; it is refused where it stands
    private static string Text(ref Utf8JsonReader reader, int line, int column)
    {
        try { return reader.GetString() ?? ""; }
        catch (InvalidOperationException e) { throw new BadText(Trim(e.Message), line, column); }
    }

    private sealed class BadText(string message, int line, int column) : Exception(message)
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> data)
    {
        int at = 0;
        while (at < data.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(data[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static string Trim(string message)
    {
        // the reader appends its own position; ours is in the problem already
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return i > 0 ? message[..i].TrimEnd(' ', '.', '|') : message;
    }

    private static SceneNode ReadValue(ref Utf8JsonReader reader, LineMap lines, string file, List<SceneProblem> problems)
    {
        var (line, col) = lines.Position(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new SceneNode(SceneNodeKind.Object, line, col);
                var seen = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (kl, kc) = lines.Position(reader.TokenStartIndex);
                    var key = Text(ref reader, kl, kc);
                    if (!reader.Read()) throw new JsonException("the file ends inside an object");
                    var value = ReadValue(ref reader, lines, file, problems);
                    // the loader reports repeats, where it knows which object they belong to
                    if (!seen.Add(key)) node.Repeated.Add(new SceneProperty(key, kl, kc, value));
                    else node.Properties.Add(new SceneProperty(key, kl, kc, value));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new SceneNode(SceneNodeKind.Array, line, col);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref reader, lines, file, problems));
                return node;
            }
            case JsonTokenType.String:
                return new SceneNode(SceneNodeKind.String, line, col) { Text = Text(ref reader, line, col) };
            case JsonTokenType.Number:
            {
                var text = Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
                double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number);
                return new SceneNode(SceneNodeKind.Number, line, col) { Text = text, Number = number };
            }
            case JsonTokenType.True: return new SceneNode(SceneNodeKind.True, line, col);
            case JsonTokenType.False: return new SceneNode(SceneNodeKind.False, line, col);
            default: return new SceneNode(SceneNodeKind.Null, line, col);
        }
    }

    /// <summary>Turns byte offsets of the reader into 1-based lines and character columns.</summary>
    private sealed class LineMap
    {
        private readonly byte[] _bytes;
        private readonly int _start;
        private readonly List<int> _lineStarts = new();

        public LineMap(byte[] bytes, int start)
        {
            _bytes = bytes;
            _start = start;
            _lineStarts.Add(start);
            for (int i = start; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') _lineStarts.Add(i + 1);
        }

        public (int line, int column) Position(long tokenStart)
        {
            int offset = (int)Math.Min(tokenStart + _start, _bytes.Length);
            int idx = _lineStarts.BinarySearch(offset);
            if (idx < 0) idx = ~idx - 1;
            int lineStart = _lineStarts[idx];
            int column = Encoding.UTF8.GetCharCount(_bytes, lineStart, offset - lineStart) + 1;
            return (idx + 1, column);
        }
    }
}
