/*
 * Checks what `pethost update` does with a served list, depending on its signature and on the key
 * the client holds. The Server fixture prepares the offered sets once for the class, while xunit
 * builds a new instance, and so a new data folder, for each test case. Where a test needs an
 * installed client, ApplyV2 brings that folder to v2 first. The test then offers a form of v3 and
 * judges the run by exit code, messages and the local files.
 */
namespace PetHost.App.Tests.Update;

/// <summary>
/// Signed lists end to end: `pethost update` against `pethost serve`, from a client that already applied the
/// signed v2, offered v3 signed, mis-signed, tampered with or unsigned.
/// </summary>
public sealed class UpdateSignatureTests : IClassFixture<UpdateSignatureTests.Server>, IDisposable
{
    private readonly Server server;
    private readonly string data = Directory.CreateTempSubdirectory("pethost-update-sig-").FullName;

    public UpdateSignatureTests(Server server)
    {
        this.server = server;
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData("v3-wrong-key")]
    [InlineData("v3-changed-list")]
    [InlineData("v3-no-signature")]
    [InlineData("v3-malformed-signature")]
    public void A_list_without_a_valid_signature_is_rejected_and_nothing_local_changes(string offered)
    {
        var package = server.Sets.Package;
        ApplyV2(package, "--list-key", server.Sets.PublicKeyA);
        // Taken after v2 is applied, so the later comparison shows that the installed v2 survived
        // the rejected run, not merely that an empty folder stayed empty.
        var before = LocalContent.Snapshot(data);

        var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url(offered), data, package, "--list-key", server.Sets.PublicKeyA));

        Assert.True(code == 1, output + errors);
        Assert.Contains("bad list signature", errors, StringComparison.Ordinal);
        Assert.Equal(before, LocalContent.Snapshot(data));
    }

    [Fact]
    public void The_key_in_the_package_settings_is_the_default_and_checks_the_same_way()
    {
        var package = Path.Combine(server.Sets.V1Keyed, "app.apk");
        // No --list-key is passed in this test: key A comes from "listPublicKey" in the settings
        // of this package. Accepting v2 alone would not prove that the key is used; rejecting the
        // list signed with key B does.
        ApplyV2(package);
        var before = LocalContent.Snapshot(data);

        var rejected = UpdateProcess.Run(UpdateProcess.Args(server.Url("v3-wrong-key"), data, package));
        Assert.True(rejected.Code == 1, rejected.Out + rejected.Err);
        Assert.Contains("bad list signature", rejected.Err, StringComparison.Ordinal);
        Assert.Equal(before, LocalContent.Snapshot(data));

        // Runs on the folder the rejected run left behind, so it also shows that a refused list
        // does not block a later good one.
        var accepted = UpdateProcess.Run(UpdateProcess.Args(server.Url("v3"), data, package));
        Assert.True(accepted.Code == 0, accepted.Out + accepted.Err);
        LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(server.Sets.V3), package);
    }

    [Fact]
    public void A_list_signed_with_the_right_key_is_applied_and_the_next_run_is_up_to_date()
    {
        var package = server.Sets.Package;
        ApplyV2(package, "--list-key", server.Sets.PublicKeyA);

        var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url("v3"), data, package, "--list-key", server.Sets.PublicKeyA, "--strict"));
        Assert.True(code == 0, output + errors);
        Assert.EndsWith("applied", output.TrimEnd(), StringComparison.Ordinal);
        LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(server.Sets.V3), package);

        // The repeat leaves out --strict, so a state written by a strict run must also count as up
        // to date in the default mode.
        var again = UpdateProcess.Run(UpdateProcess.Args(server.Url("v3"), data, package, "--list-key", server.Sets.PublicKeyA));
        Assert.True(again.Code == 0, again.Out + again.Err);
        Assert.EndsWith("up to date", again.Out.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_key_an_unsigned_list_is_accepted_with_a_warning()
    {
        var package = server.Sets.Package;
        // The data folder is still empty here, so the client goes from the package straight to v3
        // without passing through v2.
        var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url("v3-no-signature"), data, package));

        Assert.True(code == 0, output + errors);
        Assert.Contains("without a signature check", errors, StringComparison.Ordinal);
        LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(server.Sets.V3), package);
    }

    [Theory]
    [InlineData("missing", "no such list key file")]
    [InlineData("private", "this is a private key")]
    [InlineData("garbage", "not an EC P-256 public key")]
    [InlineData("folder", "is a folder, not a list key file")]
    public void An_unusable_list_key_fails_before_anything_is_fetched(string kind, string message)
    {
        // The "missing" case has no branch below: the path is passed on without anything being
        // created there. The client gets the subfolder "client" as its data folder, which keeps
        // the key file out of the client's own files.
        var keyFile = Path.Combine(data, "key");
        switch (kind)
        {
            case "private":
                // The private half of key A, written by UpdateSets next to a.pub. It belongs to
                // the right pair, so only the kind of key is wrong.
                File.Copy(Path.Combine(server.Sets.Root, "a.pem"), keyFile);
                break;
            case "garbage":
                File.WriteAllText(keyFile, "not a key");
                break;
            case "folder":
                Directory.CreateDirectory(keyFile);
                break;
        }

        var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url("v3"), Path.Combine(data, "client"), server.Sets.Package, "--list-key", keyFile));

        Assert.True(code == 1, output + errors);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        // The absence of "checking" from the output is the sign that the run stopped before it
        // turned to the server.
        Assert.DoesNotContain("checking", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asserts its own success, so a broken starting state is reported here and not as a wrong
    /// verdict on the list offered afterwards.
    /// </summary>
    private void ApplyV2(string package, params string[] more)
    {
        var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url("v2"), data, package, more));
        Assert.True(code == 0, output + errors);
        LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(server.Sets.V2), package);
    }

    /// <summary>The content versions, with v3 also offered mis-signed, tampered with and unsigned.</summary>
    public sealed class Server : ServedUpdateSets
    {
        public Server()
        {
            // This set stays as built: its list and signature belong together, but the signature
            // was made with key B while the tests give the client key A.
            Offer("v3-wrong-key", Sets.V3WrongKey);
            var changed = Offer("v3-changed-list", Sets.V3);
            var list = File.ReadAllBytes(Path.Combine(changed, "_list"));
            // One hex digit of the last line's hash: the list now names content its signer never listed.
            var lastDigit = Array.LastIndexOf(list, (byte)'\r') - 1;
            // A '0' becomes '1' and any other digit becomes '0', so the byte is sure to change and
            // is still a hex digit; a 7, for example, turns into 0. The length of the list stays
            // the same and _list.sig is left alone, so the signature no longer fits the list.
            list[lastDigit] = list[lastDigit] == (byte)'0' ? (byte)'1' : (byte)'0';
            File.WriteAllBytes(Path.Combine(changed, "_list"), list);
            File.Delete(Path.Combine(Offer("v3-no-signature", Sets.V3), "_list.sig"));
            // Here the signature file exists but has unusable content, which is a different path
            // from the absent file above.
            File.WriteAllBytes(Path.Combine(Offer("v3-malformed-signature", Sets.V3), "_list.sig"), [0x30, 0x03, 0x02, 0x01]);
        }
    }
}
