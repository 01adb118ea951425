/*
 * Checks which cookies WebCookieStore puts in a request's header. Cookies enter through Set, which
 * throws on bad input, or through Accept, which takes a page's cookie string and ignores what it
 * cannot use. HeaderFor then gives the joined header, or null when nothing applies.
 */
using Qrn.Engine.WebView;

namespace Qrn.Engine.Tests.WebView;

public class WebCookieStoreTests
{
    private static readonly Uri Service = new("http://127.0.0.1:5180/");

    /// <summary>
    /// Port and path play no part: a cookie set for port 5180 also goes to 9999, while localhost
    /// counts as a different host from 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5180/Checkout", "token=abc.def")]
    [InlineData("http://127.0.0.1:9999/other", "token=abc.def")]
    [InlineData("http://localhost:5180/Checkout", null)]
    [InlineData("https://127.0.0.1:5180/Checkout", "token=abc.def")]
    [InlineData("http://evil.example/", null)]
    public void CookiesAreSentOnlyToTheHostTheyWereSetFor(string request, string? expectedHeader)
    {
        var store = new WebCookieStore();
        store.Set(Service, "token", "abc.def");

        Assert.Equal(expectedHeader, store.HeaderFor(new Uri(request)));
    }

    [Fact]
    public void SettingAgainReplacesAndEachNameIsSent()
    {
        var store = new WebCookieStore();
        store.Set(Service, "token", "old");
        store.Set(Service, "lang", "en");
        store.Set(Service, "token", "new");

        // Setting token again moves it behind lang, so the order is that of the last Set, not of
        // the names.
        Assert.Equal("lang=en; token=new", store.HeaderFor(Service));
        store.Remove(Service, "token");
        Assert.Equal("lang=en", store.HeaderFor(Service));
        store.Clear();
        Assert.Null(store.HeaderFor(Service));
    }

    /// <summary>
    /// The restriction runs one way: a cookie set over http does go to https on the same host, as
    /// the first theory shows.
    /// </summary>
    [Fact]
    public void ACookieSetForHttpsNeverTravelsOverPlainHttp()
    {
        var store = new WebCookieStore();
        store.Set(new Uri("https://service.example/"), "token", "t");

        Assert.Equal("token=t", store.HeaderFor(new Uri("https://service.example/Checkout")));
        Assert.Null(store.HeaderFor(new Uri("http://service.example/Checkout")));
    }

    [Theory]
    [InlineData("http://service.example/")]
    [InlineData("http://192.168.1.20:5180/")]
    [InlineData("ftp://127.0.0.1/")]
    public void TheTokenCookieIsNotKeptForPlainHttpBeyondThisMachine(string address)
    {
        var store = new WebCookieStore();

        Assert.Throws<ArgumentException>(() => store.Set(new Uri(address), "token", "t"));
        // Unlike Set, Accept does not throw for this address; it drops the cookie, which the null
        // header shows.
        store.Accept(new Uri(address), "token=t");
        Assert.Null(store.HeaderFor(new Uri(address)));
    }

    [Theory]
    [InlineData("token", "a;b")]
    [InlineData("token", "a b")]
    [InlineData("token", "a\r\nSet: x")]
    [InlineData("to ken", "v")]
    [InlineData("", "v")]
    [InlineData("a=b", "v")]
    public void RefusesNamesAndValuesThatWouldBreakTheHeader(string name, string value)
    {
        var store = new WebCookieStore();

        Assert.Throws<ArgumentException>(() => store.Set(Service, name, value));
        Assert.Null(store.HeaderFor(Service));
    }

    /// <summary>
    /// The store starts with token=t, so an unchanged header means the string was ignored.
    /// Attributes after the first semicolon are not sent back.
    /// </summary>
    [Theory]
    [InlineData("session=s1; Path=/; HttpOnly", "token=t; session=s1")]
    [InlineData("token=t2", "token=t2")]
    [InlineData("token=; Max-Age=0", null)]
    [InlineData("garbage", "token=t")]
    [InlineData("bad value=x y", "token=t")]
    public void TakesCookiesAPageSets(string setCookie, string? expectedHeader)
    {
        var store = new WebCookieStore();
        store.Set(Service, "token", "t");

        store.Accept(Service, setCookie);

        Assert.Equal(expectedHeader, store.HeaderFor(Service));
    }
}
