using System.Globalization;

namespace Pottlewick.Desktop.Input;

/// <summary>
/// Scripted presses for a counted run (<c>play --ui-script</c>): at given frames, a mouse click on a named
/// button (through the same pointer routing as the mouse), a menu key (through the same handling as the
/// keyboard), a visitor brought in at once (to look at it), or a screenshot.
/// "frame:click:Name; frame:key:Tab; frame:visit:thief; frame:shot:file.png", frames counted from 1.
/// </summary>
internal sealed class UiScript
{
    private readonly List<Step> _steps;
    private int _next;

    private UiScript(List<Step> steps) => _steps = steps;

    internal enum Kind
    {
        Click,
        Key,
        Shot,
        Visit,
    }

    /// <summary>Reads a script; a malformed one gives the reason in <paramref name="problem"/>.</summary>
    public static UiScript? Parse(string text, out string? problem)
    {
        problem = null;
        var steps = new List<Step>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':', 3, StringSplitOptions.TrimEntries);
            if (parts.Length != 3 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            {
                problem = $"'{raw}' is not frame:action:argument";
                return null;
            }

            switch (parts[1])
            {
                case "click":
                    steps.Add(new Step(frame, Kind.Click, parts[2], default));
                    break;
                case "shot":
                    steps.Add(new Step(frame, Kind.Shot, Path.GetFullPath(parts[2]), default));
                    break;
                case "visit" when parts[2] is "thief" or "vip" or "car" or "tip":
                    steps.Add(new Step(frame, Kind.Visit, parts[2], default));
                    break;
                case "key" when KeyOf(parts[2]) is { } key:
                    steps.Add(new Step(frame, Kind.Key, parts[2], key));
                    break;
                default:
                    problem = $"'{raw}': the action is click, key (Tab, ShiftTab, Up, Down, Left, Right, Enter, Escape), visit (thief, vip, car, tip) or shot";
                    return null;
            }
        }

        steps.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new UiScript(steps);
    }

    /// <summary>The steps due at <paramref name="frame"/>, in order, one per call; false when none is left for it.</summary>
    public bool TryNext(long frame, out Step step)
    {
        if (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            step = _steps[_next++];
            return true;
        }

        step = default;
        return false;
    }

    private static MenuKey? KeyOf(string name) => name switch
    {
        "Tab" or "Down" => MenuKey.Next,
        "ShiftTab" or "Up" => MenuKey.Previous,
        "Enter" => MenuKey.Press,
        "Left" => MenuKey.Left,
        "Right" => MenuKey.Right,
        "Escape" => MenuKey.Back,
        _ => null,
    };

    internal readonly record struct Step(long Frame, Kind Kind, string Argument, MenuKey Key);
}
