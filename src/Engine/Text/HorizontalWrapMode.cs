namespace PetHost.Engine.Text;

/// <summary>What a text does with a line wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break it into further lines that fit the rectangle's width.</summary>
    Wrap = 0,

    /// <summary>Let it run past the rectangle's edge; lines break only at "\n".</summary>
    Overflow = 1,
}
