using System.Globalization;

namespace PetHost.App;

/// <summary>Walks a command's arguments and reads option values with usage errors for what is missing or malformed.</summary>
internal sealed class ArgumentReader(IReadOnlyList<string> args)
{
    private int next;

    public bool HasMore => next < args.Count;

    public string Take() => args[next++];

    /// <summary>The value after <paramref name="option"/>; a usage error when there is none.</summary>
    public string Value(string option)
    {
        if (next >= args.Count)
        {
            throw new UsageException($"{option} needs a value");
        }

        return args[next++];
    }

    public int NonNegativeInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            throw new UsageException($"{option}: '{text}' is not a whole number");
        }

        return value;
    }

    /// <summary>Reads FRAME:FILE, as the screenshot and dump options take it.</summary>
    public (int Frame, string File) FrameAndFile(string option)
    {
        var text = Value(option);
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
        {
            throw new UsageException($"{option} takes FRAME:FILE, not '{text}'");
        }

        return (NonNegativeInt(option, text[..colon]), text[(colon + 1)..]);
    }
}
