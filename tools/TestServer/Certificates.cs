using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Vorel.TestServer;

/// <summary>A served certificate with the intermediates sent beside it.</summary>
public sealed record ServedChain(X509Certificate2 Leaf, X509Certificate2Collection Intermediates);

/// <summary>
/// The certificates of one run: a root the client is told to trust, a good chain under it, and the bad
/// chains the client must refuse (another root, an expired leaf, a leaf that signed a leaf, another host, an
/// intermediate past its issuer's path length, a leaf for client authentication only, an unknown critical extension).
/// </summary>
public sealed class Certificates
{
    // The machine's clock, not the server's: the client judges the certificate by the device's clock.
    private readonly DateTimeOffset _now = DateTimeOffset.UtcNow;

    private readonly X509Certificate2 _inter;
    private readonly ECDsa _interKey;
    private readonly ECDsa _rootKey;
    private readonly Lazy<ServedChain> _untrustedRoot, _expired, _leafSigned, _wrongHost, _clientAuthOnly, _unknownCritical;
    private readonly Lazy<(ServedChain Broken, ServedChain Under)> _pathLength;

    public Certificates()
    {
        // Wide windows: the client's headless clock runs at a fixed date, not today.
        var (root, rootKey) = MakeCa("CN=Vorel Test Root", null, null, _now.AddYears(-3), _now.AddYears(5));
        Root = root;
        _rootKey = rootKey;
        (_inter, _interKey) = MakeCa("CN=Vorel Test Intermediate", root, rootKey, _now.AddYears(-3), _now.AddYears(4));
        Good = new ServedChain(MakeLeaf("CN=127.0.0.1", _inter, _interKey, _now.AddYears(-3), _now.AddYears(3), "127.0.0.1").Cert, [Public(_inter)]);

        // The chains a client must refuse are made when first asked for: the program serves none of them.
        _untrustedRoot = new(() =>
        {
            var (other, otherKey) = MakeCa("CN=Vorel Test Root", null, null, _now.AddYears(-3), _now.AddYears(5));
            return new ServedChain(MakeLeaf("CN=127.0.0.1", other, otherKey, _now.AddYears(-3), _now.AddYears(3), "127.0.0.1").Cert, []);
        });
        _expired = new(() => Under(_now.AddYears(-6), _now.AddYears(-5), "127.0.0.1"));
        _leafSigned = new(() =>
        {
            var (signer, signerKey) = MakeLeaf("CN=127.0.0.1 signer", _inter, _interKey, _now.AddYears(-3), _now.AddYears(3), "127.0.0.1", signsCertificates: true);
            return new ServedChain(MakeLeaf("CN=127.0.0.1", signer, signerKey, _now.AddYears(-3), _now.AddYears(3), "127.0.0.1").Cert,
                [Public(signer), Public(_inter)]);
        });
        _wrongHost = new(() => Under(_now.AddYears(-3), _now.AddYears(3), "elsewhere.example", "CN=elsewhere.example"));
        _pathLength = new(() =>
        {
            var (last, lastKey) = MakeCa("CN=Vorel Test Last Intermediate", Root, _rootKey, _now.AddYears(-3), _now.AddYears(4), pathLength: 0);
            var (below, belowKey) = MakeCa("CN=Vorel Test Intermediate Below", last, lastKey, _now.AddYears(-3), _now.AddYears(4));
            return (new ServedChain(MakeLeaf("CN=127.0.0.1", below, belowKey, _now.AddYears(-3), _now.AddYears(3), "127.0.0.1").Cert,
                    [Public(below), Public(last)]),
                new ServedChain(MakeLeaf("CN=127.0.0.1", last, lastKey, _now.AddYears(-3), _now.AddYears(3), "127.0.0.1").Cert, [Public(last)]));
        });
        _clientAuthOnly = new(() => Under(_now.AddYears(-3), _now.AddYears(3), "127.0.0.1", usage: "1.3.6.1.5.5.7.3.2"));
        _unknownCritical = new(() => Under(_now.AddYears(-3), _now.AddYears(3), "127.0.0.1",
            extra: new X509Extension("1.3.6.1.4.1.99999.19", [0x05, 0x00], critical: true)));
    }

    private ServedChain Under(DateTimeOffset from, DateTimeOffset to, string host, string subject = "CN=127.0.0.1", string usage = "1.3.6.1.5.5.7.3.1",
        X509Extension? extra = null) =>
        new(MakeLeaf(subject, _inter, _interKey, from, to, host, usage: usage, extra: extra).Cert, [Public(_inter)]);

    public X509Certificate2 Root { get; }
    public ServedChain Good { get; }
    public ServedChain UntrustedRoot => _untrustedRoot.Value;
    public ServedChain Expired => _expired.Value;
    public ServedChain LeafSigned => _leafSigned.Value;
    public ServedChain WrongHost => _wrongHost.Value;

    /// <summary>Under an intermediate whose path length is 0, another intermediate: refused.</summary>
    public ServedChain PathLengthBroken => _pathLength.Value.Broken;

    /// <summary>A leaf straight under that intermediate: within its path length.</summary>
    public ServedChain UnderPathLength => _pathLength.Value.Under;

    public ServedChain ClientAuthOnly => _clientAuthOnly.Value;
    public ServedChain UnknownCritical => _unknownCritical.Value;

    /// <summary>Writes the root (DER) where the client can be told to trust it.</summary>
    public string WriteRoot(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "vorel-test-root.cer");
        File.WriteAllBytes(path, Root.RawData);
        return path;
    }

    private static X509Certificate2 Public(X509Certificate2 c) => X509CertificateLoader.LoadCertificate(c.RawData);

    private static (X509Certificate2 Cert, ECDsa Key) MakeCa(string subject, X509Certificate2? issuer, ECDsa? issuerKey, DateTimeOffset from, DateTimeOffset to,
        int? pathLength = null)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, pathLength is not null, pathLength ?? 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        req.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(req.PublicKey, false));
        var cert = issuer is null
            ? req.CreateSelfSigned(from, to)
            : req.Create(issuer.SubjectName, X509SignatureGenerator.CreateForECDsa(issuerKey!), from, to, Serial()).CopyWithPrivateKey(key);
        return (cert, key);
    }

    private static (X509Certificate2 Cert, ECDsa Key) MakeLeaf(string subject, X509Certificate2 issuer, ECDsa issuerKey, DateTimeOffset from, DateTimeOffset to, string host,
        bool signsCertificates = false, string usage = "1.3.6.1.5.5.7.3.1", X509Extension? extra = null)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | (signsCertificates ? X509KeyUsageFlags.KeyCertSign : 0), true));
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(usage)], false));
        if (extra is not null) req.CertificateExtensions.Add(extra);
        var san = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(host, out var ip)) san.AddIpAddress(ip);
        else san.AddDnsName(host);
        req.CertificateExtensions.Add(san.Build());
        var cert = req.Create(issuer.SubjectName, X509SignatureGenerator.CreateForECDsa(issuerKey), from, to, Serial()).CopyWithPrivateKey(key);
        // A round trip through PKCS#12 gives a key the TLS stack can use on every platform.
        return (X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null), key);
    }

    private static byte[] Serial() => RandomNumberGenerator.GetBytes(12);
}
