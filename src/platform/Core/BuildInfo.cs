/*
 * Reads the version and identifier from this assembly's own attributes, once, when the static
 * fields are initialised. Metadata returns the value of the first matching key, and each field has
 * a fallback for a missing attribute.
 */
using System.Reflection;

namespace TarvelHero.Platform;

/// <summary>The version and application identifier the build stamped into this assembly.</summary>
public static class BuildInfo
{
    public static readonly string Version =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static readonly string ApplicationIdentifier = Metadata("ApplicationIdentifier") ?? "";

    private static string? Metadata(string key)
    {
        foreach (var a in typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value;
        return null;
    }
}
