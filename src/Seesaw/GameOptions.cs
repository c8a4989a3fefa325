/*
 * Carries one run's settings to GameRunner.Run, which turns them into the world, the log file and
 * the frame drivers; init-only properties keep them fixed after that.
 */
namespace Seesaw;

/// <summary>What the command line asked for.</summary>
internal sealed record GameOptions
{
    public required string DataDir { get; init; }
    public bool Headless { get; init; }
    public string? ScriptFile { get; init; }
    public bool Autoplay { get; init; }
    public DateTime? Now { get; init; }
    public int? Seed { get; init; }
    public long? Frames { get; init; }
    public bool Verbose { get; init; }
    public string CloudUrl { get; init; } = Seesaw.Platform.Cloud.CloudPlatform.DefaultServiceUrl;
}
