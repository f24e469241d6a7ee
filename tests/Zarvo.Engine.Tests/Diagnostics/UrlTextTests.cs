namespace Zarvo.Engine.Tests;

public sealed class UrlTextTests
{
    [Theory]
    [InlineData("http://user:secret@time.example/", "http://time.example/")]
    [InlineData("https://user:secret@collector.example:8443/matomo.php?x=1", "https://collector.example:8443/matomo.php?x=1")]
    [InlineData("http://only-user@127.0.0.1:9/", "http://127.0.0.1:9/")]
    [InlineData("http://127.0.0.1:9/", "http://127.0.0.1:9/")]
    // Not a URL .NET reads: what looks like user info is cut all the same.
    [InlineData("http://us er:sec ret@host name/", "http://***@host name/")]
    [InlineData("not a url", "not a url")]
    [InlineData("/index.html", "/index.html")]
    [InlineData("", "")]
    public void User_names_and_passwords_never_reach_the_log(string url, string shown)
    {
        Assert.Equal(shown, UrlText.WithoutUserInfo(url));
    }
}
