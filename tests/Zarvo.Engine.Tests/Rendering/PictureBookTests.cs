/*
 * Checks which painted textures a PictureBook lists: those made between Open and Dispose on the
 * flow that opened it or in tasks started from it, with an inner book's pictures listed by the
 * outer one too.
 */
namespace Zarvo.Engine.Tests.Rendering;

public sealed class PictureBookTests
{
    private static Texture2D Painted(string name)
    {
        var texture = Texture2D.Painted(2, 2, static (_, row) => row.Fill(255));
        texture.Name = name;
        return texture;
    }

    [Fact]
    public async Task A_book_notes_painted_pictures_made_on_its_flow_and_the_tasks_it_starts_until_it_closes()
    {
        Painted("before");
        var outer = PictureBook.Open();
        Painted("outer");
        new Texture2D(2, 2).Name = "plain";
        using (var inner = PictureBook.Open())
        {
            await Task.Run(() => Painted("in a task"));
            Assert.Equal(["in a task"], inner.Pictures.Select(t => t.Name));
        }
        // Another flow of work that did not open the book is not noted in it.
        var elsewhere = new Thread(() => Painted("elsewhere"));
        // UnsafeStart does not carry the execution context over to the new thread, as Start would.
        elsewhere.UnsafeStart();
        elsewhere.Join();
        outer.Dispose();
        Painted("after");

        Assert.Equal(["outer", "in a task"], outer.Pictures.Select(t => t.Name));
        // Being listed must not paint a picture.
        Assert.All(outer.Pictures, t => Assert.False(t.IsPainted));
    }
}
