namespace PetHost.Host.Hosting.Recording;

/// <summary>The event kinds of a recording and how many arguments each takes.</summary>
public static class RecordedKinds
{
    public const string Pointer = "pointer";
    public const string Down = "down";
    public const string Up = "up";
    public const string KeyDown = "key-down";
    public const string KeyUp = "key-up";
    public const string Text = "text";
    public const string Scroll = "scroll";
    public const string Touch = "touch";
    public const string TouchUp = "touch-up";
    public const string Size = "size";
    public const string Focus = "focus";
    public const string Pause = "pause";

    /// <summary>The argument count of a kind; none for an unknown kind (text has one quoted argument).</summary>
    public static int? ArgumentCount(string kind) => kind switch
    {
        Pointer or Scroll or Size => 2,
        Down or Up or KeyDown or KeyUp or TouchUp or Focus or Pause or Text => 1,
        Touch => 4,
        _ => null,
    };
}
