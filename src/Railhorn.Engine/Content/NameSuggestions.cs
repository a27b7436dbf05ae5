namespace Railhorn.Engine.Content;

/// <summary>The nearest valid name for a misspelt one, by edit distance (case counts as a small difference).</summary>
public static class NameSuggestions
{
    /// <summary>The closest candidate, or null when there are none.</summary>
    public static string? Nearest(string wrong, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestScore = int.MaxValue;
        foreach (var c in candidates)
        {
            if (c == wrong) continue;
            // a case-only difference beats any real edit
            int score = string.Equals(c, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : 1 + 2 * Distance(wrong.ToLowerInvariant(), c.ToLowerInvariant());
            if (score < bestScore || (score == bestScore && string.CompareOrdinal(c, best) < 0)) { best = c; bestScore = score; }
        }
        return best;
    }

    /// <summary>True when the suggestion is close enough to be a likely typo.</summary>
    public static bool IsClose(string wrong, string suggestion)
    {
        if (string.Equals(wrong, suggestion, StringComparison.OrdinalIgnoreCase)) return true;
        int d = Distance(wrong.ToLowerInvariant(), suggestion.ToLowerInvariant());
        return d <= Math.Max(2, Math.Min(wrong.Length, suggestion.Length) / 3);
    }

    /// <summary>Levenshtein distance.</summary>
    public static int Distance(string a, string b)
    {
        if (a.Length == 0) return b.Length;
        if (b.Length == 0) return a.Length;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>A short hint for a message: "did you mean 'x'?" for a likely typo, else the valid names when few.</summary>
    public static string Hint(string wrong, IReadOnlyCollection<string> candidates, out string? nearest)
    {
        nearest = Nearest(wrong, candidates);
        if (nearest == null) return "";
        if (IsClose(wrong, nearest)) return $"; did you mean '{nearest}'?";
        if (candidates.Count <= 12) return "; expected one of: " + string.Join(", ", candidates.Order(StringComparer.Ordinal).Select(c => $"'{c}'"));
        return $"; nearest is '{nearest}'";
    }
}
