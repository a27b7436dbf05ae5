using System.Globalization;

namespace Railhorn.Engine.Content;

/// <summary>What a component's <see cref="ICheckedValues.CheckValues"/> reports to, field by field.</summary>
public sealed class ValueCheck
{
    private readonly HashSet<string> _set;
    private readonly IReadOnlyList<Type> _siblings;

    internal ValueCheck(IEnumerable<string> setFields, IReadOnlyList<Type> components)
    {
        _set = new HashSet<string>(setFields, StringComparer.Ordinal);
        _siblings = components;
    }

    /// <summary>True when the object also has a component of this type (or one derived from it).</summary>
    public bool HasComponent<T>() => _siblings.Any(t => typeof(T).IsAssignableFrom(t));

    internal List<(string field, string message)> Failures { get; } = new();

    /// <summary>True when the file gives the field a value (a reference too, which the check does not see).</summary>
    public bool IsSet(string field) => _set.Contains(field);

    public void Fail(string field, string message) => Failures.Add((field, message));

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public void Within(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) Fail(field, $"expects a number from {N(min)} to {N(max)}, found {N(value)}");
    }

    /// <summary>A double from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public void Within(string field, double value, double min, double max)
    {
        if (!(value >= min && value <= max)) Fail(field, $"expects a number from {N((float)min)} to {N((float)max)}, found {N((float)value)}");
    }

    /// <summary>A number above 0 and at most <paramref name="max"/>.</summary>
    public void Positive(string field, float value, float max)
    {
        if (!(value > 0 && value <= max)) Fail(field, $"expects a number above 0 and at most {N(max)}, found {N(value)}");
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Count(string field, int value, int min, int max)
    {
        if (value < min || value > max) Fail(field, $"expects a whole number from {min} to {max}, found {value}");
    }

    // tiny and huge values in full, so "found 0" never stands for 0.000001
    private static string N(float v) => v == 0 ? "0"
        : MathF.Abs(v) is >= 0.001f and < 1e7f ? v.ToString("0.###", CultureInfo.InvariantCulture)
        : v.ToString("G6", CultureInfo.InvariantCulture);
}
