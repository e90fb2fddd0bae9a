/*
 * Exercises WebRequest and Pictures over a real loopback connection. xUnit builds the test class
 * anew for each test case, so faults, redirects and hit counts set on one PromotionServer do not
 * reach the next case. A test first prepares the server, then sends a request with the world's
 * main thread and steps frames until the request is done, because the answer arrives in real time.
 * PictureHeaderTests needs neither server nor world: it hands bytes made in memory straight to
 * Pictures.TryDecode and checks the reason or the pixels.
 */
using Plateful.Engine;
using Plateful.PromoServer;

namespace Plateful.Tests.Ads;

/// <summary>GETs of texts and pictures against the promotion server on loopback, faults switched on.</summary>
public class WebRequestTests : IDisposable
{
    readonly PromotionServer server = PromotionServer.Start();
    readonly PromoWorld world;

    /// <summary>
    /// The scene is empty and the world is not on game time, so RunUntil paces its frames against
    /// the clock while the socket answers.
    /// </summary>
    public WebRequestTests() { world = new PromoWorld(server, _ => { }); }

    public void Dispose()
    {
        world.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Frames have to run while waiting, so this must not block on the request. RunUntil gives up
    /// after its default 10 seconds, and a request that never ends then fails the test instead of
    /// hanging it.
    /// </summary>
    WebRequest Run(WebRequest r)
    {
        r.Send(world.World.MainThread);
        Assert.True(world.RunUntil(() => r.IsDone), "no answer in time");
        return r;
    }

    public enum Kind { Text, Picture }

    /// <summary>
    /// ConnectionFailed separates two kinds of failure. A reset, a cut answer or one over the byte
    /// limit (8388608 = 8 x 1024 x 1024) sets it; an HTTP error status, or a picture that arrived
    /// but is refused for its size or format, leaves it false and gives only a reason.
    /// </summary>
    [Theory]
    [InlineData(Kind.Text, "/mobileGameAd2.xml", null, false, null)]
    [InlineData(Kind.Text, "/mobileGameAd2.xml", "status:500", false, "HTTP 500 Internal Server Error")]
    [InlineData(Kind.Text, "/nowhere.xml", null, false, "HTTP 404 Not Found")]
    [InlineData(Kind.Text, "/mobileGameAd2.xml", "reset", true, "")]
    [InlineData(Kind.Text, "/mobileGameAd2.xml", "truncate", true, "")]
    [InlineData(Kind.Picture, "/pictures/donut-dash-poster.png", null, false, null)]
    [InlineData(Kind.Picture, "/pictures/pizza-tower-banner.jpg", null, false, null)]
    [InlineData(Kind.Picture, "/pictures/donut-dash-poster.png", "truncate", true, "")]
    [InlineData(Kind.Picture, "/faults/huge.png", null, true, "larger than the 8388608 bytes")]
    [InlineData(Kind.Picture, "/faults/huge-unsized.png", null, true, "larger than the 8388608 bytes")]
    [InlineData(Kind.Picture, "/faults/bomb.png", null, false, "is 30000x30000; pictures of at most 4096x4096")]
    [InlineData(Kind.Picture, "/faults/not-an-image.png", null, false, "is not a PNG or JPEG picture")]
    public void Answers_and_faults_end_as_a_result_or_a_reason(Kind kind, string path, string? fault, bool connectionFailed, string? error)
    {
        // The fault is tied to the path and has to be in place before the request goes out.
        if (fault != null) server.SetFault(path, Fault.Parse(fault));
        var r = Run(kind == Kind.Text ? WebRequest.Get(server.Url(path)) : WebRequest.GetPicture(server.Url(path), keepJpeg: true));

        Assert.Equal(connectionFailed, r.ConnectionFailed);
        if (error == null)
        {
            Assert.Null(r.Error);
            if (kind == Kind.Text) Assert.StartsWith("<?xml", r.Text);
            else
            {
                Assert.NotNull(r.Texture);
                Assert.True(r.Texture!.Width >= 480);
                // The cached form decodes back to a picture of the same size.
                Assert.True(Pictures.TryDecode(Convert.FromBase64String(r.JpegBase64!), "copy", out var back, out _));
                Assert.Equal((r.Texture.Width, r.Texture.Height), (back!.Width, back.Height));
            }
        }
        else
        {
            Assert.NotNull(r.Error);
            Assert.Contains(error, r.Error);
            Assert.Null(r.Texture);
        }
        // One hit, whatever the outcome: a failed request is not repeated behind the caller's
        // back.
        Assert.Equal(1, server.Hits(path));
    }

    /// <summary>
    /// "/r/five" uses up exactly the five redirects allowed and arrives, while "/r/six" has one
    /// more and fails. The loop ends with the same message as "/r/six". The number in "Redirect 2
    /// refused" is the hop's place in the chain: "/r/script" gets through its first hop and is
    /// stopped at the second. "/r/port" passes the address check and fails only on connecting.
    /// </summary>
    public static TheoryData<string, string[], string?> Redirects() => new()
    {
        // The first address's path, the hops it leads through, and the error (null: the catalogue arrives).
        { "/r/one", new[] { "/r/one>/mobileGameAd2.xml" }, null },
        { "/r/five", new[] { "/r/five>/r/4", "/r/4>/r/3", "/r/3>/r/2", "/r/2>/r/1", "/r/1>/mobileGameAd2.xml" }, null },
        { "/r/six", new[] { "/r/six>/r/5", "/r/5>/r/4", "/r/4>/r/3", "/r/3>/r/2", "/r/2>/r/1", "/r/1>/mobileGameAd2.xml" }, "More than 5 redirects" },
        { "/r/loop", new[] { "/r/loop>/r/back", "/r/back>/r/loop" }, "More than 5 redirects" },
        { "/r/file", new[] { "/r/file>file:///etc/passwd" }, "Redirect 1 refused: Only http and https addresses are fetched, not \"file:///etc/passwd\"" },
        { "/r/script", new[] { "/r/script>/r/ok", "/r/ok>javascript:alert(1)" }, "Redirect 2 refused: Only http and https addresses are fetched" },
        { "/r/nohost", new[] { "/r/nohost>http:///x" }, "HTTP 302" },   // not an address at all: not followed
        { "/r/long", new[] { "/r/long>/" + new string('a', 3000) }, "Redirect 1 refused: An address of" },
        { "/r/port", new[] { "/r/port>http://127.0.0.1:1/elsewhere.xml" }, "Connection refused" },
    };

    /// <summary>Every hop is checked as the first address was, and there are at most five of them.</summary>
    [Theory]
    [MemberData(nameof(Redirects))]
    public void Redirects_are_followed_hop_by_hop_each_address_checked_and_at_most_five(string first, string[] hops, string? error)
    {
        foreach (var hop in hops)
        {
            // Cut at the first '>': "/r/one>/mobileGameAd2.xml" gives from "/r/one" and to
            // "/mobileGameAd2.xml".
            var (from, to) = (hop[..hop.IndexOf('>')], hop[(hop.IndexOf('>') + 1)..]);
            server.Redirect(from, to);
        }
        var r = Run(WebRequest.Get(server.Url(first)));
        if (error == null)
        {
            Assert.Null(r.Error);
            Assert.Contains("<data>", r.Text);
        }
        else
        {
            Assert.Contains(error, r.Error);
            Assert.Null(r.Texture);
        }
        // Nothing past the fifth hop is asked, nor anything that is not a web address.
        Assert.InRange(server.Requests.Count, 1, WebRequest.MaxRedirects + 1);
    }

    [Fact]
    public void A_silent_server_gets_at_most_a_few_connections_from_the_whole_process()
    {
        // The limit is this world's: other tests' requests keep theirs.
        WebRequest.TotalTimeout = TimeSpan.FromSeconds(1.5);
        server.SetFault("*", Fault.Hang);
        // Twelve requests go out at once, each to a path of its own, so what holds them back is
        // the limit per host and not a shared address.
        var requests = Enumerable.Range(0, 12).Select(i => WebRequest.Get(server.Url($"/silent/{i}")).Send(world.World.MainThread)).ToList();
        // 0.8 s lies inside the 1.5 s limit, so the first requests still hold their connections
        // when the counts are read.
        world.RunFor(0.8);
        // The others wait their turn without a connection, and all of them end at the time limit.
        Assert.Equal(WebRequest.MaxPerHost, server.MostActive);
        // Asked with the catalogue's address although none of the requests went there: the count
        // goes by host, not by path. Equality also shows that the limit is reached, not merely
        // kept.
        Assert.Equal(WebRequest.MaxPerHost, WebRequest.TalkingTo(server.CatalogueUrl));
        Assert.True(world.RunUntil(() => requests.All(r => r.IsDone), 10));
        Assert.All(requests, r => Assert.Equal("No answer within 1.5 s", r.Error));
        // Requests that time out must give their places back, or later ones to this host would
        // wait for nothing.
        Assert.Equal(0, WebRequest.TalkingTo(server.CatalogueUrl));
    }

    [Theory]
    [InlineData(Kind.Text, "/mobileGameAd2.xml")]
    [InlineData(Kind.Picture, "/pictures/donut-dash-poster.png")]
    public void A_cut_answer_says_how_far_it_got(Kind kind, string path)
    {
        server.SetFault(path, Fault.Truncate(100));
        var r = Run(kind == Kind.Text ? WebRequest.Get(server.Url(path)) : WebRequest.GetPicture(server.Url(path)));
        Assert.True(r.ConnectionFailed);
        // The total is matched as any number because it depends on the sample content; only the
        // 100 bytes received are fixed by the fault.
        Assert.Matches(@"^The answer ended after 100 of its \d+ bytes$", r.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/x.png")]
    [InlineData("plateful-cmd://run")]
    [InlineData("")]
    [InlineData("not a url")]
    public void Only_http_and_https_addresses_are_fetched_and_the_refusal_is_immediate(string url)
    {
        var r = WebRequest.GetPicture(url);
        // Already done before Send: the address is checked while the request is being made.
        Assert.True(r.IsDone);
        Assert.True(r.ConnectionFailed);
        Assert.NotNull(r.Error);
        // Sending a refused request has to be harmless. The frames after it give a stray fetch the
        // chance to show up in the server's list.
        r.Send(world.World.MainThread);
        world.Host.Step(3);
        Assert.Null(r.Texture);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_silent_server_never_holds_up_a_frame_and_times_out()
    {
        // The limit is this world's: other tests' requests keep theirs.
        WebRequest.TotalTimeout = TimeSpan.FromSeconds(0.5);
        server.SetFault("*", Fault.Hang);
        var r = WebRequest.Get(server.CatalogueUrl).Send(world.World.MainThread);
        // These frames are not paced, so they take little real time. Had Send or a frame waited
        // for the silent server, the 0.5 s would have passed and the request would be done by now.
        world.Host.Step(200);
        Assert.False(r.IsDone);
        Assert.True(world.RunUntil(() => r.IsDone, 5));
        Assert.True(r.ConnectionFailed);
        Assert.Equal("No answer within 0.5 s", r.Error);
    }

    [Fact]
    public void A_slow_answer_arrives_whole_and_an_abandoned_request_never_reports()
    {
        server.SetFault(SampleContent.CataloguePath, Fault.Slow(300));
        var slow = WebRequest.Get(server.CatalogueUrl);
        int completions = 0;
        var abandoned = WebRequest.Get(server.CatalogueUrl);
        abandoned.Completed += _ => completions++;
        slow.Send(world.World.MainThread);
        abandoned.Send(world.World.MainThread);
        // Disposed after sending and before any frame has run, so the answer is still on its way.
        // The request must still reach IsDone, but without raising Completed.
        abandoned.Dispose();

        // Waiting for both gives a late report from the abandoned request time to be counted
        // before the check below.
        Assert.True(world.RunUntil(() => slow.IsDone && abandoned.IsDone));
        Assert.Null(slow.Error);
        Assert.Contains("<data>", slow.Text);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_stored_picture_that_is_not_a_picture_is_reported_not_decoded()
    {
        string? error = null;
        bool done = false;
        // done turns true only when no texture came back, so a picture that decoded after all
        // would run into the time limit.
        Pictures.DecodeStoredAsync("bm90IGEgcGljdHVyZQ==", "LoadedImage", world.World.MainThread, (t, why) => { error = why; done = t == null; });
        // Not valid Base64. The callback checks nothing; the point is that the call does not throw
        // at its caller.
        Pictures.DecodeStoredAsync("%%%", "LoadedImage", world.World.MainThread, (_, _) => { });
        Assert.True(world.RunUntil(() => done));
        Assert.Contains("not a PNG or JPEG", error);
    }
}

public class PictureHeaderTests
{
    /// <summary>The same PNG header saying 16 bits a channel (the checksum is not read before the size is).</summary>
    static byte[] SixteenBits(byte[] png)
    {
        // Offset 24 is the bit depth: 8 bytes of signature, 4 of chunk length, 4 of chunk type,
        // then 4 each for width and height. The array is changed in place.
        png[24] = 16;
        return png;
    }

    /// <summary>
    /// Only a header: the frame segment holds height before width, each as two bytes with the high
    /// one first, so a width of 4097 is written 0x10, 0x01. No image data follows, and sides over
    /// 65535 would not fit.
    /// </summary>
    static byte[] Jpeg(int w, int h) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46,             // start, an APP0 segment to skip
        0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>
    /// Two limits apply: 4096 a side, and 200 MB to decode. 4096x4096 is 16777216 pixels; at 16
    /// bits the 320 MB come to 20 bytes a pixel, at 8 bits the 128 MB come to 8. "picture is
    /// broken" therefore means that the size was let through and decoding itself failed.
    /// </summary>
    [Theory]
    [InlineData("jpeg", 20000, 20000, "is 20000x20000")]
    [InlineData("jpeg", 4097, 10, "is 4097x10")]
    [InlineData("png", 5000, 1, "is 5000x1")]
    [InlineData("gif", 1, 1, "is not a PNG or JPEG")]
    [InlineData("jpeg", 16, 16, "picture is broken")]   // a plausible header with no picture behind it
    [InlineData("png16", 4096, 4096, "(4096x4096) needs about 320 MB to decode; pictures that need at most 200 MB are shown")]
    [InlineData("png16", 2048, 2048, "picture is broken")]   // 80 MB to decode: within the budget
    [InlineData("png", 4096, 4096, "picture is broken")]     // 8 bits: 128 MB
    public void Sizes_are_checked_from_the_header_before_any_pixel_is_decoded(string kind, int w, int h, string reason)
    {
        byte[] bytes = kind switch
        {
            "jpeg" => Jpeg(w, h),
            "png" => SampleContent.DimensionBomb(w, h),
            "png16" => SixteenBits(SampleContent.DimensionBomb(w, h)),
            _ => "GIF89a\x01\x00\x01\x00"u8.ToArray(),
        };
        Assert.False(Pictures.TryDecode(bytes, "pic", out var t, out var why));
        Assert.Null(t);
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// Noise hardly compresses, so its file is about as big as its pixels. The pattern is the same
    /// on every row and packs small: column 10, channel 1 gives 10 * 3 + 40 = 70, and sums above
    /// 255 wrap in the cast. The fixed seed makes each run the same.
    /// </summary>
    static byte[] Png(int w, int h, bool noise)
    {
        var rgba = new byte[w * h * 4];
        var random = new Random(7);
        for (int i = 0; i < rgba.Length; i++) rgba[i] = noise ? (byte)random.Next(256) : (byte)(i / 4 % w * 3 + i % 4 * 40);
        using var s = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// <summary>A small picture drawn once lets its pixels go and decodes the same ones again from its file, at the
    /// size it was fitted to; one whose file is nearly as big as its pixels keeps them.</summary>
    [Theory]
    [InlineData(160, 90, false, 0, true)]
    [InlineData(160, 90, false, 80, true)]
    [InlineData(160, 90, true, 0, false)]
    public void A_decoded_picture_lets_its_pixels_go_when_its_file_can_make_them_again(int w, int h, bool noise, int fitWidth, bool releases)
    {
        Assert.True(Pictures.TryDecode(Png(w, h, noise), "pic", out var t, out _, fitWidth));
        // Copied before the release, to compare with what is decoded later.
        var first = t!.PixelBuffer.ToArray();
        Assert.Equal(releases, t.ReleasePixels());
        Assert.Equal(releases, !t.IsReady);
        // Reading PixelBuffer is what brings released pixels back; a picture that kept them just
        // returns them.
        Assert.Equal(first, t.PixelBuffer);
        Assert.Equal(fitWidth == 0 ? w : fitWidth, t.Width);
    }
}
