using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Areas;

/// <summary>Friends, invitations and sharing, as the result screens and the month's thumbnails reach them.</summary>
public interface ISocialArea
{
    /// <summary>Invites the friend in row <paramref name="row"/> of the result screen's friends' table.</summary>
    void sendSmallInvite(int row);

    /// <summary>Shares the finished picture of the puzzle on the board (the result screen's share button).</summary>
    void SharePicture();

    /// <summary>The month's thumbnails are in: the share list can be built.</summary>
    void initShareContent();

    // The map's share list; without a social area the map has none.

    /// <summary>The map's start-up: the social area takes its place on the map.</summary>
    void initInstance() { }

    /// <summary>Another month is coming: the share list's thumbnails go, and the list scrolls to its top.</summary>
    void resetThumbnails() { }
}

/// <summary>No social platform: nothing is sent or shared.</summary>
public sealed class NoSocial : ISocialArea
{
    public void sendSmallInvite(int row) => Log.Info($"no social platform to invite row {row} with");
    public void SharePicture() => Log.Info("no social platform to share the picture on");
    public void initShareContent() { }
}
