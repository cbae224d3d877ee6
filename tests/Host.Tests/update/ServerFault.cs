namespace PetHost.Host.Tests.Update;

/// <summary>What the test server does wrong with one response.</summary>
public enum ServerFault
{
    None,

    /// <summary>500 with an error page.</summary>
    Status500,

    /// <summary>200 and the whole file, ignoring the range.</summary>
    IgnoreRange,

    /// <summary>206 with the right Content-Range but one byte less.</summary>
    ShortBody,

    /// <summary>206 with the right Content-Range but one byte more.</summary>
    LongBody,

    /// <summary>206 and the right body, but a Content-Range one byte further on.</summary>
    WrongContentRange,

    /// <summary>Announces the full length, sends half and resets the connection.</summary>
    ResetMidBody,

    /// <summary>Sends the headers and half the body, then nothing.</summary>
    Stall,

    /// <summary>Sends the headers without a length, then bytes for ever.</summary>
    EndlessBody,
}
