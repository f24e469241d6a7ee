using System.Collections.Concurrent;

namespace Zarvo.Engine;

/// <summary>
/// Notes every painted texture made while it is open, on this flow of work and the tasks it starts: a host opens
/// one around building its scene and so knows every picture the scene can show, templates and catalogues included,
/// to paint them all ahead of the frames that need them.
/// </summary>
public sealed class PictureBook : IDisposable
{
    private static readonly AsyncLocal<PictureBook?> _open = new();

    private readonly ConcurrentQueue<Texture2D> _pictures = new();
    private readonly PictureBook? _outer;
    private bool _closed;

    private PictureBook(PictureBook? outer) => _outer = outer;

    public static PictureBook Open()
    {
        var book = new PictureBook(_open.Value);
        _open.Value = book;
        return book;
    }

    /// <summary>The painted textures made while the book was open, in the order they were made.</summary>
    public IReadOnlyCollection<Texture2D> Pictures => _pictures;

    internal static void Note(Texture2D texture)
    {
        for (var book = _open.Value; book is not null; book = book._outer)
        {
            if (!book._closed) book._pictures.Enqueue(texture);
        }
    }

    public void Dispose()
    {
        _closed = true;
        if (ReferenceEquals(_open.Value, this)) _open.Value = _outer;
    }
}
