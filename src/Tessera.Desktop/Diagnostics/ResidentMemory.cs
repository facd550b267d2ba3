namespace Tessera.Desktop.Diagnostics;

/// <summary>The process's resident memory, as the system counts it (what a task manager shows).</summary>
public static class ResidentMemory
{
    public static long Bytes()
    {
        // /proc/self/statm's second field is resident pages; it is fresh, where Process caches its figures.
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var fields = File.ReadAllText("/proc/self/statm").Split(' ');
                if (fields.Length > 1 && long.TryParse(fields[1], out var pages)) return pages * Environment.SystemPageSize;
            }
            catch (IOException)
            {
                // fall through to the portable figure
            }
        }
        return Environment.WorkingSet;
    }
}
