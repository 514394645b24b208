using System.Security.Cryptography.X509Certificates;

namespace Balldrop.Server;

/// <summary>Loads the server's TLS certificate with its private key from a PFX (PKCS#12) or PEM file.</summary>
public static class CertificateFileTool
{
    /// <summary>
    /// A PEM file (text starting "-----BEGIN") holds the certificate and, unless <paramref name="keyPath"/>
    /// names another file, its private key; any other file is read as PFX. <paramref name="password"/>
    /// opens a PFX or an encrypted PEM key. Throws <see cref="InvalidOperationException"/> naming the file
    /// when it cannot be read or holds no private key.
    /// </summary>
    public static X509Certificate2 Load(string path, string? keyPath, string? password)
    {
        try
        {
            X509Certificate2 cert;
            if (IsPem(path))
            {
                using var pem = string.IsNullOrEmpty(password)
                    ? X509Certificate2.CreateFromPemFile(path, keyPath)
                    : X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath);
                // A key read from PEM lives only in memory; TLS on some platforms needs it imported.
                cert = X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
            }
            else
            {
                cert = X509CertificateLoader.LoadPkcs12FromFile(path, password);
            }
            if (!cert.HasPrivateKey)
            {
                cert.Dispose();
                throw new InvalidOperationException($"certificate {path} holds no private key");
            }
            return cert;
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new InvalidOperationException($"certificate {path} cannot be read: {e.Message}", e);
        }
    }

    private static bool IsPem(string path)
    {
        using var reader = new StreamReader(path);
        Span<char> start = stackalloc char[64];
        int n = reader.ReadBlock(start);
        return start[..n].TrimStart().StartsWith("-----BEGIN", StringComparison.Ordinal);
    }
}
