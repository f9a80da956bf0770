using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Two bursts of paper confetti from the lower corners that flutter down and fade: plays each time the object is
/// shown (the finished picture's prompt, with its cannon sound). Interface time, so a slow frame never skips it.
/// </summary>
public sealed class Confetti : Component
{
    public const float Seconds = 2.6f, Gravity = 900f;

    public static readonly Color[] Colours =
        [Palette.Accent, Palette.Mint, Palette.Sky, Palette.Lilac, Palette.Gold, Palette.Rose];

    private sealed class Bit
    {
        public required Image Image;
        public Vector2 Velocity;
        public float Spin, Flutter;
    }

    private readonly List<Bit> _bits = new();
    private float _age;

    /// <summary>Makes the pieces under this object (once, in the builder).</summary>
    public void Make(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var image = UiFactory.Panel(GameObject, "bit" + i, Vector2.Zero, new Vector2(14, 9), Colours[(i / 2 + i % 2 * 3) % Colours.Length], 3);
            image.GameObject.SetActive(false);
            _bits.Add(new Bit { Image = image });
        }
    }

    protected override void OnEnable()
    {
        _age = 0;
        // Reduced motion: the picture's prompt comes without the confetti.
        if (Settings.AccessSettings.ReduceMotion(World)) return;
        var random = World.Random;
        for (var i = 0; i < _bits.Count; i++)
        {
            var b = _bits[i];
            var left = i % 2 == 0;
            var o = b.Image.GameObject;
            o.LocalPosition = new Vector3(left ? -GameWorld.CanvasWidth / 2 + 30 : GameWorld.CanvasWidth / 2 - 30, -GameWorld.CanvasHeight / 2 + 20, 0);
            var angle = (left ? 62f : 118f) + (float)(random.NextDouble() * 36 - 18);
            var speed = 950f + (float)random.NextDouble() * 500f;
            var rad = angle * MathF.PI / 180f;
            b.Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed;
            b.Spin = (float)(random.NextDouble() * 720 - 360);
            b.Flutter = (float)random.NextDouble() * MathF.PI * 2;
            o.LocalRotation = (float)random.NextDouble() * 360;
            b.Image.Color = b.Image.Color.WithAlpha(1f);
            o.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_age >= Seconds) return;
        var dt = World.Time.UnscaledDeltaTime;
        _age += dt;
        var fade = Math.Clamp((Seconds - _age) / 0.6f, 0f, 1f);
        foreach (var b in _bits)
        {
            var o = b.Image.GameObject;
            // Paper falls slowly once it has lost its push: drag holds the fall to a flutter.
            b.Velocity.Y -= Gravity * dt;
            b.Velocity *= MathF.Pow(0.35f, dt);
            var p = o.LocalPosition + new Vector3(b.Velocity * dt, 0);
            p.X += MathF.Sin(_age * 6f + b.Flutter) * 40f * dt;
            o.LocalPosition = p;
            o.LocalRotation += b.Spin * dt;
            // Turning paper shows its edge now and then.
            o.LocalScale = new Vector3(1, 0.35f + 0.65f * MathF.Abs(MathF.Cos(_age * 5f + b.Flutter)), 1);
            b.Image.Color = b.Image.Color.WithAlpha(fade);
            if (_age >= Seconds) o.SetActive(false);
        }
    }
}
