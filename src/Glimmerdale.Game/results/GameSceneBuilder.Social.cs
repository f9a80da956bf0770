using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Social;

namespace Glimmerdale.Game.Scenes;

// The board's social area: the share window's button and mascot, and the friends' table's invitations.
public static partial class GameSceneBuilder
{
    private static void AttachSocial(GameObject window, Button share, Text talk)
    {
        var social = window.AddComponent<SocialManager>();
        social.sceneName = SocialManager.GameScene;
        social.shareBtn = share;
        social.derediText = talk;
        window.World.Services.Install<ISocialArea>(social, window);
    }
}
