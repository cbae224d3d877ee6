namespace PetHost.Engine.Text;

/// <summary>What a text does with lines that do not fit its rectangle's height.</summary>
public enum VerticalWrapMode
{
    /// <summary>Draw only the leading lines that fit wholly inside the rectangle.</summary>
    Truncate = 0,

    /// <summary>Draw every line, past the rectangle's top or bottom as the alignment puts them.</summary>
    Overflow = 1,
}
