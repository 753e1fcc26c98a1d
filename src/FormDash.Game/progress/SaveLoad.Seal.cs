using System.Text;

namespace FormDash.Game;

public partial class SaveLoad
{
    /// <summary>Computes the seal over <see cref="loadeddata"/> into its <c>SecHash</c>.</summary>
    public void Sec()
    {
        Span<byte> seal = stackalloc byte[SealDigest.Length];
        SealDigest.Compute(loadeddata, seal);
        loadeddata.SecHash = Encoding.ASCII.GetString(seal);
    }

    /// <summary>Whether the seal computed over <see cref="loadeddata"/> equals its stored <c>SecHash</c>,
    /// character for character. Changes nothing; fails when an array of the record is missing.</summary>
    public bool Check()
    {
        Span<byte> seal = stackalloc byte[SealDigest.Length];
        SealDigest.Compute(loadeddata, seal);
        var stored = loadeddata.SecHash;
        if (stored is null || stored.Length != seal.Length) return false;
        for (var i = 0; i < seal.Length; i++)
            if (stored[i] != seal[i]) return false;
        return true;
    }

    /// <summary>The MD5 digest of the number's text form (7 significant digits, invariant culture), as 32
    /// uppercase hexadecimal characters.</summary>
    public string MD5(float input)
    {
        Span<byte> digest = stackalloc byte[SealDigest.MdLength];
        SealDigest.Md(input, digest);
        return Encoding.ASCII.GetString(digest);
    }

    /// <summary>The MD5 digest of a whole number written in plain decimal digits.</summary>
    public string MD5(int input)
    {
        Span<byte> digest = stackalloc byte[SealDigest.MdLength];
        SealDigest.Md(input, digest);
        return Encoding.ASCII.GetString(digest);
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes.</summary>
    public string MD5(string input)
    {
        Span<byte> digest = stackalloc byte[SealDigest.MdLength];
        SealDigest.Md(input, digest);
        return Encoding.ASCII.GetString(digest);
    }

    /// <summary>The SHA-1 digest of the text's UTF-8 bytes, as 40 uppercase hexadecimal characters.</summary>
    public string SHA1(string input)
    {
        var bytes = Encoding.UTF8.GetBytes(input);
        Span<byte> digest = stackalloc byte[SealDigest.ShaLength];
        SealDigest.Sha(bytes, digest);
        return Encoding.ASCII.GetString(digest);
    }

    /// <summary>The characters of <paramref name="str"/> that occur in <paramref name="ch"/>, in their order,
    /// each occurrence kept.</summary>
    public string GetStringFromString(string str, char[] ch)
    {
        var kept = new StringBuilder(str.Length);
        foreach (var c in str)
            if (Array.IndexOf(ch, c) >= 0) kept.Append(c);
        return kept.ToString();
    }
}
