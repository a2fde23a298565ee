/*
 * Carries one run's inputs; a null directory skips that output.
 */
namespace QuartzHaven.Packer;

public sealed record PackOptions(string Source, string AppVersion, string ResVersion, string? PackageDir = null, string? PublishDir = null);
