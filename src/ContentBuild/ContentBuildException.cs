namespace PetHost.ContentBuild;

/// <summary>A content build that cannot finish; the message names the file, and the line where there is one.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string file, string message)
        : base($"{file}: {message}")
    {
        File = file;
    }

    public ContentBuildException(string file, long line, string message)
        : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }

    public ContentBuildException(string file, string message, Exception inner)
        : base($"{file}: {message}", inner)
    {
        File = file;
    }

    public ContentBuildException()
    {
        File = string.Empty;
    }

    public ContentBuildException(string message)
        : base(message)
    {
        File = string.Empty;
    }

    public ContentBuildException(string message, Exception inner)
        : base(message, inner)
    {
        File = string.Empty;
    }

    /// <summary>The file at fault.</summary>
    public string File { get; }

    /// <summary>The line at fault (counting from 1), or none.</summary>
    public long? Line { get; }
}
