/*
 * Checks that the server can serve HTTPS from a certificate file, and that unusable files and
 * wrong command lines are refused with a telling message. Each server test makes a short-lived
 * certificate, puts it in a temporary folder in the layout under test and starts a real server on
 * it. The good layouts are proved by a signed guest login over TLS, the bad ones by the exception
 * from the start. The command line cases only parse arguments and start nothing.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

public class HttpsTests
{
    /// <summary>A self-signed certificate for 127.0.0.1 with its private key.</summary>
    private static X509Certificate2 SelfSigned()
    {
        // The certificate is exported after this key is disposed, which works because the returned
        // certificate carries its own private key.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=balldrop-test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match an IP address in the URL against the alternative names, so the loopback
        // address has to be listed here.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // This identifier is the standard extended key usage for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Starting a day in the past and ending a day ahead keeps the certificate valid at the
        // moment the test runs.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    /// <summary>Writes the certificate in one of the file layouts the server reads; returns (certificate file, key file, password).</summary>
    private static (string Cert, string? Key, string? Password) Write(X509Certificate2 cert, string dir, string layout)
    {
        // Both pfx layouts get the pfx extension and both pem layouts get pem; the separate key
        // file is named in its own case below.
        string path = Path.Combine(dir, "server." + (layout.StartsWith("pfx") ? "pfx" : "pem"));
        string certPem = cert.ExportCertificatePem();
        // Not null here, since SelfSigned makes an ECDSA key; a certificate with another kind of
        // key would give null.
        string keyPem = cert.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem();
        switch (layout)
        {
            case "pfx":
                File.WriteAllBytes(path, cert.Export(X509ContentType.Pkcs12));
                return (path, null, null);
            case "pfx with a password":
                File.WriteAllBytes(path, cert.Export(X509ContentType.Pkcs12, "s3cret"));
                return (path, null, "s3cret");
            case "pem with its key":
                // One file holds both blocks, certificate first and key after it, so no key path
                // is returned.
                File.WriteAllText(path, certPem + "\n" + keyPem);
                return (path, null, null);
            case "pem and a key file":
                File.WriteAllText(path, certPem);
                string keyPath = Path.Combine(dir, "server.key");
                File.WriteAllText(keyPath, keyPem);
                return (path, keyPath, null);
            default: throw new ArgumentException(layout);
        }
    }

    [Theory]
    [InlineData("pfx")]
    [InlineData("pfx with a password")]
    [InlineData("pem with its key")]
    [InlineData("pem and a key file")]
    public async Task The_server_answers_over_https_with_the_certificate_of_its_file(string layout)
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var cert = SelfSigned();
        var (certPath, keyPath, password) = Write(cert, dir, layout);
        try
        {
            // Port 0 lets the system choose a free port, so the address to call has to be read
            // from the started server rather than from these options.
            await using var server = await GameServer.StartAsync(new GameServerOptions
            {
                DataDir = Path.Combine(dir, "data"), AuthKey = ServerHarness.Key, Urls = "https://127.0.0.1:0",
                CertificatePath = certPath, CertificateKeyPath = keyPath, CertificatePassword = password,
            });
            Assert.StartsWith("https://127.0.0.1:", server.BaseUrl);

            string? seen = null;
            // Normal validation would reject a self-signed certificate, so the callback accepts
            // just the one whose thumbprint matches the test's own, and notes what the server
            // presented.
            using var http = new HttpClient(new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, presented, _, _) =>
                {
                    seen = presented?.Thumbprint;
                    return presented?.Thumbprint == cert.Thumbprint;
                },
            });
            // The timestamp comes from the real clock because this server is started without a
            // test clock.
            var ps = new List<KeyValuePair<string, string>>
            {
                new("udid", "tls"), new("bundle_id", "com.balldrop.game"), new("version", "7"),
                new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString()),
            };
            ps.AddRange(ServerHarness.LoginParameters);
            var body = new JsonObject();
            foreach (var p in ps) body[p.Key] = p.Value;
            // The signature covers the method, the path and the parameters in the list; it is
            // added to the body afterwards and so is not part of what it signs.
            body["signature"] = RequestSigner.Sign("POST", "/api/user/guest", ps, ServerHarness.Key, null);
            using var res = await http.PostAsync(server.ApiUrl + "user/guest", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
            var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
            Assert.Equal(ApiCode.Ok, reply["code"]!.GetValue<int>());
            // The login alone would not show which certificate was used; the noted thumbprint ties
            // the connection to the file.
            Assert.Equal(cert.Thumbprint, seen);
        }
        finally
        {
            // Pooled connections keep the database file open, which can block deleting the folder,
            // so the pools are emptied first.
            SqliteConnection.ClearAllPools();
            // A file still in use leaves the folder behind instead of failing the test or hiding
            // its real error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("not a certificate")]
    [InlineData("pem without its key")]
    [InlineData("no such file")]
    public async Task A_certificate_file_that_cannot_serve_tls_stops_the_start_naming_the_file(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "server.pem");
        using var cert = SelfSigned();
        // The third kind, "no such file", matches neither condition, so nothing is written and the
        // path leads nowhere.
        if (kind == "not a certificate") File.WriteAllText(path, "hello");
        if (kind == "pem without its key") File.WriteAllText(path, cert.ExportCertificatePem());
        try
        {
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.StartAsync(new GameServerOptions
            {
                DataDir = Path.Combine(dir, "data"), AuthKey = ServerHarness.Key, Urls = "https://127.0.0.1:0", CertificatePath = path,
            }));
            Assert.Contains(path, refused.Message);
            // The refused start let the folder go again.
            await using (await GameServer.StartAsync(new GameServerOptions { DataDir = Path.Combine(dir, "data"), AuthKey = ServerHarness.Key }))
            {
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row holds the arguments, the expected address list and the expected error, one of the
    /// last two being null. A certificate without --urls moves the default from http port 5080 to
    /// https port 5443, and a mixed list is accepted as long as it has an https address.
    /// </summary>
    public static TheoryData<string[], string?, string?> CommandLines => new()
    {
        { ["--cert", "s.pfx"], "https://127.0.0.1:5443", null },
        { ["--cert", "s.pem", "--cert-key", "s.key", "--urls", "https://0.0.0.0:443"], "https://0.0.0.0:443", null },
        { ["--cert", "s.pfx", "--urls", "http://127.0.0.1:80;https://127.0.0.1:443"], "http://127.0.0.1:80;https://127.0.0.1:443", null },
        { [], "http://127.0.0.1:5080", null },
        { ["--cert", "s.pfx", "--urls", "http://127.0.0.1:5080"], null, "--cert needs an https:// address in --urls" },
        { ["--cert-key", "s.key"], null, "--cert-key needs --cert" },
        { ["--cert"], null, "option --cert needs a value" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_cert_options_of_the_command_line(string[] args, string? urls, string? error)
    {
        if (error is not null)
        {
            Assert.Equal(error, Assert.Throws<ArgumentException>(() => Program.ParseArgs(args)).Message);
            return;
        }
        var options = Program.ParseArgs(args);
        Assert.Equal(urls, options.Urls);
        // The expected path is the argument right after the option: with "--cert s.pem --cert-key
        // s.key" the indexes are 0 and 2, giving s.pem and s.key. An absent option gives -1 and
        // must leave the property null.
        int at = Array.IndexOf(args, "--cert");
        Assert.Equal(at < 0 ? null : args[at + 1], options.CertificatePath);
        at = Array.IndexOf(args, "--cert-key");
        Assert.Equal(at < 0 ? null : args[at + 1], options.CertificateKeyPath);
    }
}
