namespace Glimmerdale.Game.Map;

/// <summary>The map's deployment settings.</summary>
public sealed record MapSettings
{
    /// <summary>The maker's page of its word game, opened by the map's advertisement; none by default.</summary>
    public string WordmereUrl { get; init; } = "";
}
