using System.Numerics;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Scenes;

/// <summary>
/// Makes scene objects from a bundle's template: names, transforms, pictures and hit shapes. Behaviours named in
/// a node's tags are attached by the caller's <c>attach</c> callback, so the engine knows no game types.
/// The objects are built inactive-safe: nothing wakes until the whole tree exists.
/// </summary>
public static class TemplateInstantiator
{
    public static GameObject Instantiate(GameWorld world, AssetBundle bundle, TemplateNode template, GameObject? parent = null,
        Action<GameObject, string>? attach = null)
    {
        GameObject root = null!;
        world.Build(() => root = Make(world, bundle, template, parent, attach));
        return root;
    }

    private static GameObject Make(GameWorld world, AssetBundle bundle, TemplateNode node, GameObject? parent,
        Action<GameObject, string>? attach)
    {
        var o = new GameObject(world, node.Name, parent)
        {
            LocalPosition = new Vector3(node.Position, 0),
            LocalRotation = node.Rotation,
            LocalScale = new Vector3(node.Scale, 1),
        };
        if (node.Picture is { } pic)
        {
            var image = o.AddComponent<Image>();
            if (bundle.TryGetPicture(pic.Asset, out var texture))
            {
                image.Texture = texture;
                if (pic.Region is { } r) image.Region = new PixelRect(r.X, r.Y, r.Width, r.Height);
            }
            else Log.Warning($"template '{node.Name}' names a picture '{pic.Asset}' the bundle does not hold");
            image.Size = pic.Size;
            image.Pivot = pic.Pivot;
            image.Color = new Color(pic.Color.X, pic.Color.Y, pic.Color.Z, pic.Color.W);
            image.RaycastTarget = node.Hit is not null;
            image.AlphaHitTest = node.Hit == TemplateNode.HitAlpha;
        }
        else if (node.Hit is not null)
        {
            o.AddComponent<HitArea>();
        }
        // A text element whose words the game fills in (the calendar's day numbers).
        if (node.HasTag(TemplateNode.TextTag) && o.GetComponent<Text>() is null)
        {
            var text = o.AddComponent<Text>();
            text.Size = node.Picture?.Size ?? new Vector2(100, 60);
        }
        foreach (var child in node.Children) Make(world, bundle, child, o, attach);
        // Behaviours attach once the node's children exist, so they can reach them.
        if (attach is not null)
            foreach (var tag in node.Tags)
                if (tag != TemplateNode.TextTag) attach(o, tag);
        if (!node.Active) o.SetActive(false);
        return o;
    }
}
