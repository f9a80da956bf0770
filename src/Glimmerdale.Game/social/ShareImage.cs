using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Social;

/// <summary>One thumbnail of the month's share grid; a tap opens it in the single-picture dialog.</summary>
public sealed class ShareImage : Component
{
    public SocialManager? manager;
    public Image picture = null!;

    public void shareThisImage()
    {
        // The slot carries the day's name; the picture inside it carries the thumbnail.
        picture.GameObject.Name = GameObject.Name;
        (manager ?? SocialManager.instance)?.openShareWindow(picture);
    }
}
