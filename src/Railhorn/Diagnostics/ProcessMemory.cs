namespace Railhorn.Desktop.Diagnostics;

/// <summary>The process's resident memory as the system counts it (Linux only; elsewhere unknown).</summary>
public static class ProcessMemory
{
    /// <summary>The most resident memory the process has held so far, in megabytes, or NaN.</summary>
    public static double PeakResidentMb() => StatusKilobytes("VmHWM:") / 1024.0;

    public static double ResidentMb() => StatusKilobytes("VmRSS:") / 1024.0;

    private static double StatusKilobytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim();
                return long.TryParse(digits, out var kb) ? kb : double.NaN;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return double.NaN;
    }
}
