namespace Curbside.Desktop.Tests;

/// <summary>A test that needs a display: skipped with the reason where neither DISPLAY nor xvfb-run is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(string? alsoNeeds = null, string? andNeeds = null)
    {
        if (DesktopProcess.NoDisplayReason() is { } why) Skip = why;
        else if (alsoNeeds is not null && DesktopProcess.Which(alsoNeeds) is null) Skip = $"{alsoNeeds} is not installed";
        else if (andNeeds is not null && DesktopProcess.Which(andNeeds) is null) Skip = $"{andNeeds} is not installed";
    }
}

/// <summary>A table of cases that needs a display: skipped with the reason where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopProcess.NoDisplayReason() is { } why) Skip = why;
    }
}
