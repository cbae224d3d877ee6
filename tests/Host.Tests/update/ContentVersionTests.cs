/*
 * Checks that ContentVersion.Compare orders versions part by part, with numbers by value and
 * missing parts as zero: 1.0 equals 1.0.0 but comes before 1.0.1.
 */
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

public sealed class ContentVersionTests
{
    [Theory]
    [InlineData("1.0.10", "1.0.9", 1)]
    [InlineData("1.0", "1.0.0", 0)]
    [InlineData("1.0", "1.0.1", -1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.0.beta", "1.0.alpha", 1)]
    [InlineData("1.0.beta", "1.0.99", 1)]
    [InlineData("1.3", "1.3", 0)]
    public void Versions_compare_as_dotted_numbers_with_text_parts_as_text(string a, string b, int sign)
    {
        Assert.Equal(sign, Math.Sign(ContentVersion.Compare(a, b)));
        // Swapping the arguments must flip the sign.
        Assert.Equal(-sign, Math.Sign(ContentVersion.Compare(b, a)));
    }
}
