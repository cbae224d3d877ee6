/*
 * Checks over real loopback connections how UpdateSetServer answers ranges, HEAD, file types,
 * encoded names, paths that lead out of its folder, and other methods. xUnit creates a new
 * instance for each test case, so each has its own temp folder, server and client, which Dispose
 * takes down again. The served root is the subfolder "update" of that temp folder, which leaves
 * room beside it for files that must not be reachable. Tests use Get for ordinary requests, while
 * the path test uses RawGet because its targets must arrive unaltered.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using PetHost.App.Serve;

namespace PetHost.App.Tests.Serve;

public sealed class UpdateSetServerTests : IDisposable
{
    private const string Secret = "outside-secret-5d1c";
    /// <summary>
    /// The cast keeps the low 8 bits, so byte 20 is 260 - 256 = 4. As 13 is odd, the pattern
    /// repeats only after 256 bytes, and a range that is off by a few bytes shows up as different
    /// content.
    /// </summary>
    private static readonly byte[] Content = Enumerable.Range(0, 1000).Select(i => (byte)(i * 13)).ToArray();
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-serve-").FullName;
    private readonly string root;
    private readonly UpdateSetServer server;
    private readonly HttpClient client = new();

    public UpdateSetServerTests()
    {
        root = Path.Combine(folder, "update");
        Directory.CreateDirectory(Path.Combine(root, "VersionsCheck"));
        Directory.CreateDirectory(Path.Combine(folder, "outside"));
        File.WriteAllBytes(Path.Combine(root, "data.bin"), Content);
        File.WriteAllText(Path.Combine(root, "_list"), "list");
        File.WriteAllText(Path.Combine(root, "VersionsCheck", "Android"), "{}");
        File.WriteAllText(Path.Combine(root, "info.json"), "{}");
        File.WriteAllText(Path.Combine(root, "empty"), "");
        File.WriteAllText(Path.Combine(root, "a%41.bin"), "percent");
        File.WriteAllText(Path.Combine(folder, "outside", "secret"), Secret);
        // This is where "../secret" leads from the served root, so a server that followed it would
        // find a real file and leak its text instead of failing by luck.
        File.WriteAllText(Path.Combine(folder, "secret"), Secret);
        File.CreateSymbolicLink(Path.Combine(root, "link-out"), Path.Combine(folder, "outside"));
        // A relative link target is resolved from the folder holding the link, so this one points
        // to the secret directly beside the root.
        File.CreateSymbolicLink(Path.Combine(root, "file-out"), "../secret");
        File.CreateSymbolicLink(Path.Combine(root, "link-in"), "data.bin");
        // Port 0 lets the system choose a free port, so test cases cannot collide; the chosen port
        // is read back from Address.
        server = UpdateSetServer.Start(root, "127.0.0.1", 0);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        // The recursive delete removes the symbolic links themselves and does not descend into
        // their targets.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The file has 1000 bytes, at positions 0 to 999. A suffix range counts from the end, so "-5"
    /// starts at 995; an end beyond the file is cut to 999, and a suffix longer than the file means
    /// the whole of it.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9", 0, 10)]
    [InlineData("bytes=990-", 990, 10)]
    [InlineData("bytes=-5", 995, 5)]
    [InlineData("bytes=995-5000", 995, 5)]
    [InlineData("bytes=-5000", 0, 1000)]
    [InlineData("bytes=999-999", 999, 1)]
    public async Task A_satisfiable_range_answers_206_with_those_bytes(string range, int start, int length)
    {
        using var response = await Get("data.bin", range);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // Content-Range names the last byte inclusively: start 990 with length 10 gives "bytes
        // 990-999/1000".
        Assert.Equal($"bytes {start}-{start + length - 1}/1000", response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Equal(Content[start..(start + length)], await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("data.bin", "bytes=1000-", "bytes */1000")]
    [InlineData("data.bin", "bytes=5000-6000", "bytes */1000")]
    [InlineData("data.bin", "bytes=-0", "bytes */1000")]
    [InlineData("empty", "bytes=0-0", "bytes */0")]
    public async Task A_range_past_the_end_answers_416(string file, string range, string contentRange)
    {
        using var response = await Get(file, range);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal(contentRange, response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A range that is absent, has several parts, uses another unit or ends before it starts is
    /// ignored rather than refused, so the client still gets a usable answer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("items=0-1")]
    [InlineData("bytes=9-2")]
    public async Task A_plain_or_unservable_range_request_gets_the_whole_file_with_200(string? range)
    {
        using var response = await Get("data.bin", range);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
        Assert.Equal(Content, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    // Ranges are defined for GET only, so HEAD answers for the whole file.
    [InlineData(null)]
    [InlineData("bytes=10-19")]
    public async Task Head_answers_the_headers_of_the_whole_file_without_a_body(string? range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, server.Address + "data.bin");
        if (range != null)
        {
            request.Headers.Range = RangeHeaderValue.Parse(range);
        }

        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Content.Length, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("_list", "application/octet-stream")]
    [InlineData("VersionsCheck/Android", "application/octet-stream")]
    [InlineData("data.bin", "application/octet-stream")]
    [InlineData("info.json", "application/json")]
    [InlineData("link-in", "application/octet-stream")]
    public async Task Every_file_is_served_as_bytes_unless_its_type_is_known(string file, string type)
    {
        using var response = await Get(file, null);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task A_name_is_decoded_once()
    {
        // "%2541" is the name's own "%41"; decoding twice would look for "aA.bin".
        File.WriteAllText(Path.Combine(root, "aA.bin"), "decoded twice");
        using var response = await Get("a%2541.bin", null);

        Assert.Equal("percent", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// "%2f" becomes a slash once decoded, so that target climbs two levels from VersionsCheck to
    /// the secret. "//etc/passwd" leaves a rooted path after its first slash, and Path.Combine
    /// would drop the served folder in favour of it. The link targets contain no ".." and are
    /// caught only if links are resolved. The last two stay inside the folder but name nothing and
    /// a directory.
    /// </summary>
    [Theory]
    [InlineData("/../secret")]
    [InlineData("/%2e%2e/secret")]
    [InlineData("/VersionsCheck/..%2f..%2fsecret")]
    [InlineData("/link-out/secret")]
    [InlineData("/file-out")]
    [InlineData("//etc/passwd")]
    [InlineData("/nothing")]
    [InlineData("/VersionsCheck")]
    public async Task Paths_outside_the_folder_or_to_no_file_are_refused(string target)
    {
        var (status, answer) = await RawGet(target);

        // Which refusal is given does not matter here; the checks below make sure that no content
        // came with it.
        Assert.Contains(status, new[] { 400, 403, 404 });
        Assert.DoesNotContain(Secret, answer, StringComparison.Ordinal);
        // The passwd file on a Unix system normally has an entry starting with "root:", so its
        // absence shows that the file was not sent.
        Assert.DoesNotContain("root:", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Other_methods_are_not_allowed()
    {
        using var response = await client.PostAsync(server.Address + "_list", new ByteArrayContent([1]));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal("list", File.ReadAllText(Path.Combine(root, "_list")));
    }

    private async Task<HttpResponseMessage> Get(string file, string? range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Address + file);
        if (range != null)
        {
            // The typed header would throw for a range such as "bytes=9-2", whose start lies after
            // its end, so the text is sent unchecked.
            request.Headers.TryAddWithoutValidation("Range", range);
        }

        return await client.SendAsync(request);
    }

    /// <summary>Sends the target byte for byte: an HTTP client would tidy "..", which is exactly what is under test.</summary>
    private async Task<(int Status, string Answer)> RawGet(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Address.Port);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its answer; on a connection
        // kept alive, ReadToEndAsync below would go on waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var answer = await reader.ReadToEndAsync();
        // The status line reads like "HTTP/1.1 404 Not Found", so the second piece between spaces
        // is the code.
        return (int.Parse(answer.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), answer);
    }
}
