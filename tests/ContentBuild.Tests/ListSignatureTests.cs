/*
 * Checks signing and verifying of a bundle list with EC P-256 keys in PEM form. The tests separate
 * two kinds of failure: a signature that does not fit makes Verify return false, while an unusable
 * key makes Sign or Verify throw an ArgumentException. Keys are created afresh in each test, so no
 * key is stored with the code.
 */
using System.Security.Cryptography;
using System.Text;
using BundleSolutionSDK;

namespace PetHost.ContentBuild.Tests;

public sealed class ListSignatureTests
{
    private static readonly byte[] List = Encoding.UTF8.GetBytes("a.bundle 3 0cc175b9c0f1b6a831c399e269772661\n");

    [Fact]
    public void A_signature_verifies_only_for_its_list_and_key()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var signature = ListSignature.Sign(List, key.ExportECPrivateKeyPem());

        Assert.True(ListSignature.Verify(List, signature, key.ExportSubjectPublicKeyInfoPem()));
        Assert.False(ListSignature.Verify(List, signature, other.ExportSubjectPublicKeyInfoPem()));
        // The list is shared by the tests, so a copy is changed. Flipping the lowest bit turns the
        // first byte from 0x61 to 0x60, the smallest possible change.
        var changed = (byte[])List.Clone();
        changed[0] ^= 1;
        Assert.False(ListSignature.Verify(changed, signature, key.ExportSubjectPublicKeyInfoPem()));

        // A PKCS#8 private key signs too, and the signature is DER (a SEQUENCE).
        var pkcs8Signature = ListSignature.Sign(List, key.ExportPkcs8PrivateKeyPem());
        Assert.Equal(0x30, pkcs8Signature[0]);
        Assert.True(ListSignature.Verify(List, pkcs8Signature, key.ExportSubjectPublicKeyInfoPem()));
    }

    /// <summary>
    /// Junk of 0x30 bytes starts like a DER SEQUENCE but is cut short: with 8 bytes, the second
    /// announces a length of 48 while only 6 follow. Verify must return false here and not let a
    /// parsing exception out.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_malformed_signature_is_a_mismatch(int length)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var signature = ListSignature.Sign(List, key.ExportECPrivateKeyPem());
        // -1: the full signature with its last byte dropped; otherwise junk of that length.
        var bad = length < 0 ? signature[..^1] : Enumerable.Repeat((byte)0x30, length).ToArray();
        Assert.False(ListSignature.Verify(List, bad, key.ExportSubjectPublicKeyInfoPem()));
        // A valid signature in Base64 text is refused too, since Verify takes the raw DER bytes.
        Assert.False(ListSignature.Verify(List, Encoding.ASCII.GetBytes(Convert.ToBase64String(signature)), key.ExportSubjectPublicKeyInfoPem()));
    }

    [Fact]
    public void Keys_that_are_not_P256_PEM_are_clear_errors()
    {
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var rsa = RSA.Create(2048);
        // Besides text that is no PEM, these cover the right algorithm on the wrong curve, another
        // algorithm, and a P-256 public key where the private one is needed.
        string[] badPrivate = ["", "not a key", p384.ExportECPrivateKeyPem(), rsa.ExportPkcs8PrivateKeyPem(), p256.ExportSubjectPublicKeyInfoPem()];
        foreach (var pem in badPrivate)
        {
            var error = Assert.Throws<ArgumentException>(() => ListSignature.Sign(List, pem));
            Assert.StartsWith("The list signing key is not an EC P-256 private key in PEM", error.Message, StringComparison.Ordinal);
        }

        // The signature is a good one, so the errors below can come only from the public key.
        var signature = ListSignature.Sign(List, p256.ExportECPrivateKeyPem());
        foreach (var pem in new[] { "garbage", p384.ExportSubjectPublicKeyInfoPem(), rsa.ExportSubjectPublicKeyInfoPem() })
        {
            var error = Assert.Throws<ArgumentException>(() => ListSignature.Verify(List, signature, pem));
            Assert.StartsWith("The list signing key is not an EC P-256 public key in PEM", error.Message, StringComparison.Ordinal);
        }
    }
}
