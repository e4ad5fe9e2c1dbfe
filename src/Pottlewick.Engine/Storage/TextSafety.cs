using System.Text;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// A string with an unpaired surrogate cannot be written as UTF-8, and a save that cannot be written is a
/// lost save; such characters become U+FFFD when stored, with a warning naming the key.
/// </summary>
internal static class TextSafety
{
    public static string Clean(string value, string file, string key, ILog log)
    {
        if (!HasUnpaired(value))
        {
            return value;
        }

        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                sb.Append(c).Append(value[i + 1]);
                i++;
            }
            else
            {
                sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        log.Warning($"{file}: key \"{key}\" had an unpaired surrogate character; stored it as U+FFFD.");
        return sb.ToString();
    }

    public static bool HasUnpaired(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return true;
            }
        }

        return false;
    }
}
