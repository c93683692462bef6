namespace Orvalen.Engine.Tests.Draw;

/// <summary>Files written by earlier builds still read the same: the checksums of a stored bundle and the pixels of a stored picture.</summary>
public class StoredFormatTests
{
    // A bundle written by an earlier build: a picture, a compressed text and compressed bytes, each with its checksum.
    private const string StoredBundle =
        "UEsDBBQABgAIAK+jm13yf2cEegAAANQAAAANAAAAbWFuaWZlc3QuanNvbqtWSssvyk0sUbIy1FHKS8xNVbJSyk4tKFHSUUosLk4t" +
        "KVayiq6GSRRkJpeUFqUq6ShlZ+alKFkplaRWQAXSMnNAWiF69A1AQK8gL12pVgeuOy+/BE2rko4Spj5DvZKKEmR9KYkliQgrkypL" +
        "UouxajTSS8rMU6qNrQUAUEsDBBQAAAAAAK+jm1229kNshAAAAIQAAAAQAAAAYXNzZXRzLzAwMDAwLnBuZ4lQTkcNChoKAAAADUlI" +
        "RFIAAAAFAAAAAwgGAAAAWzbF+AAAAEtJREFUeAECjIFhC9Nfoy3Mn1O2MLyctoXx/oktbFcZGKIY/xlFMXxJiWJ+NS2K6cGJKNZr" +
        "DAwMDP+NGBi/pjAwvZ7GwPzwBAPLdQA/3xj6bddeAQAAAABJRU5ErkJgglBLAwQUAAYACACvo5tdTL2O7x0AAAAbAAAAEAAAAGFz" +
        "c2V0cy8wMDAwMS50eHRLVCguyS9KTVFIKs1LyUlVL1ZIzkhNzi4uzS0GAFBLAwQUAAYACACvo5tdz/776QgAAAAGAAAAEAAAAGFz" +
        "c2V0cy8wMDAwMi5iaW5jZGL+9fsPAFBLAQIUAxQABgAIAK+jm13yf2cEegAAANQAAAANAAAAAAAAAAAAAACkgQAAAABtYW5pZmVz" +
        "dC5qc29uUEsBAhQDFAAAAAAAr6ObXbb2Q2yEAAAAhAAAABAAAAAAAAAAAAAAAKSBpQAAAGFzc2V0cy8wMDAwMC5wbmdQSwECFAMU" +
        "AAYACACvo5tdTL2O7x0AAAAbAAAAEAAAAAAAAAAAAAAApIFXAQAAYXNzZXRzLzAwMDAxLnR4dFBLAQIUAxQABgAIAK+jm13P/vvp" +
        "CAAAAAYAAAAQAAAAAAAAAAAAAACkgaIBAABhc3NldHMvMDAwMDIuYmluUEsFBgAAAAAEAAQA9QAAANgBAAAAAA==";

    // A 5 x 3 picture written by an earlier build's own encoder.
    private const string StoredPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAYAAABbNsX4AAAAS0lEQVR4AQKMgWEL01+jLcyfU7YwvJy2hfH+iS1sVxkYohj/GUUx" +
        "fEmJYn41LYrpwYko1msMDAwM/40YGL+mMDC9nsbA/PAEA8t1AD/fGPpt114BAAAAAElFTkSuQmCC";

    private static Texture Picture()
    {
        var t = new Texture(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 50), (byte)(y * 90), (byte)(x ^ y), (byte)(255 - x * 10 - y)));
        return t;
    }

    [Fact]
    public void AStoredBundlePassesItsChecksumsAndReadsTheSame()
    {
        var bundle = Bundle.FromBytes(Convert.FromBase64String(StoredBundle), "stored");
        Assert.Equal("a stored bundle's checksums", bundle.LoadAsset("note")!.As<TextAsset>()!.Text);
        Assert.Equal(new byte[] { 1, 2, 3, 250, 251, 252 }, bundle.LoadAsset("data")!.As<byte[]>());
        Assert.Equal(Picture().Pixels.ToArray(), bundle.LoadAsset("picture")!.As<Texture>()!.Pixels.ToArray());
    }

    [Fact]
    public void APictureWrittenNowDecodesToTheSamePixelsAsOneWrittenBefore()
    {
        var before = Texture.Decode(Convert.FromBase64String(StoredPng));
        var now = Texture.Decode(Picture().EncodeToPng());
        Assert.Equal((5, 3), (now.Width, now.Height));
        Assert.Equal(before.Pixels.ToArray(), now.Pixels.ToArray());
    }

    [Fact]
    public void TheChecksumIsTheZipOne()
    {
        // The standard check value of the IEEE polynomial.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute([]));
    }
}
