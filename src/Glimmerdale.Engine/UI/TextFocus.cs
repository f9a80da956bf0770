using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// Which input field of a world has the keyboard (at most one). Keys reach only that field, through here, so a
/// key that moves the focus is not heard again by the field it moved to. A press anywhere outside the focused
/// field takes the focus away.
/// </summary>
public sealed class TextFocus
{
    private readonly GameWorld _world;

    internal TextFocus(GameWorld world)
    {
        _world = world;
        world.Keyboard.TextTyped += text => Focused?.Receive(text);
        world.Keyboard.KeyPressed += key => Focused?.Receive(key);
        world.Pointer.Pressed += hit =>
        {
            if (Focused is { } field && !IsWithin(hit, field.GameObject)) Clear();
        };
    }

    public InputField? Focused { get; private set; }

    /// <summary>The newly focused field (null when none), after every change.</summary>
    public event Action<InputField?>? Changed;

    public void Clear() => Set(null);

    internal void Set(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.FocusChanged();
        field?.FocusChanged();
        Changed?.Invoke(field);
    }

    /// <summary>The next usable field after <paramref name="from"/> in hierarchy order, wrapping round.</summary>
    internal void FocusNext(InputField from, int step = 1)
    {
        var fields = _world.FindComponents<InputField>().ToList();
        var at = fields.IndexOf(from);
        for (var i = 1; i < fields.Count; i++)
        {
            var next = fields[((at + i * step) % fields.Count + fields.Count) % fields.Count];
            if (next.IsUsable) { Set(next); return; }
        }
    }

    private static bool IsWithin(GameObject? o, GameObject ancestor)
    {
        for (; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
