namespace TarvelHero.Desktop.Tests;

/// <summary>A test that needs a display: skipped without one, unless REQUIRE_DISPLAY is set (then it runs and fails).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (HasDisplay || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("REQUIRE_DISPLAY"))) return;
        Skip = "no display (set DISPLAY, or REQUIRE_DISPLAY to insist)";
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A table of cases that needs a display, skipped or insisted on as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayFactAttribute.HasDisplay || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("REQUIRE_DISPLAY"))) return;
        Skip = "no display (set DISPLAY, or REQUIRE_DISPLAY to insist)";
    }
}
