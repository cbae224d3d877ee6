/*
 * Checks that Text leaves out a leading UTF-8 byte order mark while Bytes returns the very array
 * passed in.
 */
using PetHost.Engine.Assets;

namespace PetHost.Engine.Tests.Assets;

public sealed class TextAssetTests
{
    [Fact]
    public void Text_drops_the_byte_order_mark_but_bytes_keep_it()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. "{\"resVer\":\"1.0\"} 亲爱的"u8];

        var asset = new TextAsset("BuildConfig", bytes);

        Assert.Equal("{\"resVer\":\"1.0\"} 亲爱的", asset.Text);
        Assert.Same(bytes, asset.Bytes);
    }
}
