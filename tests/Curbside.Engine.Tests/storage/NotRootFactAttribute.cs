namespace Curbside.Engine.Tests;

/// <summary>A fact that cannot be shown by a process that permission bits do not stop.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "file permissions are Unix ones here";
        else if (Environment.IsPrivilegedProcess) Skip = "runs as root, where file permissions do not stop reads or writes (the FaultyFiles tests cover it)";
    }
}
