using System.Net;
using Org.BouncyCastle.Asn1;
using Org.BouncyCastle.Asn1.X509;
using Org.BouncyCastle.X509;
using Org.BouncyCastle.X509.Extension;
using Platform;
using X509Certificate = Org.BouncyCastle.X509.X509Certificate;

namespace Vorel;

/// <summary>
/// Checks a server's certificate chain against the game's own roots (shipped under content's
/// certificate folder, plus any configured for the run), never the device's store. A chain passes only
/// when every certificate is within its dates, each is signed by its parent, every parent is a CA allowed
/// to sign certificates with no more CAs below it than its path length allows, it ends in a trusted root, no
/// certificate carries a critical extension this check does not understand, and the server's certificate names
/// the host and (when it limits its use) may authenticate a server.
/// </summary>
public sealed class SSLCustomVerifier
{
    private const int MaxChainLength = 8;

    private static readonly object Gate = new();
    private static Dictionary<string, byte[]> _roots = [];
    private static BuildSettings? _loadedFor;

    // Certificates are judged on the device's clock, as every TLS client judges them: the server's clock is learned
    // over the connection this check guards.
#pragma warning disable RS0030
    private static readonly EngineSlot<Func<DateTime>> ClockSlot = new(() => Platform.Time.UtcNow);
#pragma warning restore RS0030

    /// <summary>The time certificates are judged against; the HTTP layer points it at the engine's clock.</summary>
    public static Func<DateTime> Clock { get => ClockSlot.Value; set => ClockSlot.Value = value; }

    public SSLCustomVerifier() => LoadCertificate();

    public static int RootCount
    {
        get { lock (Gate) return _roots.Count; }
    }

    /// <summary>Loads the roots once (again only when the settings of the run were replaced).</summary>
    public static void LoadCertificate()
    {
        var settings = BuildSettings.Current;
        lock (Gate)
        {
            if (_roots.Count > 0 && ReferenceEquals(_loadedFor, settings)) return;
            var roots = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var (name, bytes) in RootSources(settings))
            {
                Log.Debug($"Certificate [{name}]");
                try
                {
                    var cert = Parse(bytes);
                    roots[cert.SubjectDN.ToString()] = cert.GetEncoded();
                }
                catch (Exception e)
                {
                    VorelUtil.LogException(e);
                }
            }
            _roots = roots;
            _loadedFor = settings;
        }
    }

    private static IEnumerable<(string Name, byte[] Bytes)> RootSources(BuildSettings settings)
    {
        if (Engine.HasCurrent)
        {
            foreach (var ext in new[] { ".cer", ".der", ".pem", ".crt" })
                foreach (var path in Engine.Current.Content.List(settings.CertificateFolder, ext))
                    yield return (path, Engine.Current.Content.ReadBytes(path));
        }
        foreach (var file in settings.ExtraRootFiles)
        {
            byte[]? bytes = null;
            try { bytes = File.ReadAllBytes(file); }
            catch (IOException e) { VorelUtil.LogException(e); }
            catch (UnauthorizedAccessException e) { VorelUtil.LogException(e); }
            if (bytes is not null) yield return (Path.GetFileName(file), bytes);
        }
    }

    public static X509Certificate? FindRootCertificate(string subject)
    {
        byte[]? der;
        lock (Gate) _roots.TryGetValue(subject, out der);
        if (der is null) return null;
        try { return Parse(der); }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
            return null;
        }
    }

    /// <summary>True when the chain the server sent (its own certificate first) is trusted for the host.</summary>
    public bool IsValid(Uri serverUri, IReadOnlyList<byte[]> chain) => IsValid(serverUri.IdnHost, chain, Clock());

    public static bool IsValid(string host, IReadOnlyList<byte[]> chain, DateTime nowUtc)
    {
        try
        {
            var reason = Check(host, chain, nowUtc);
            if (reason is null) return true;
            Log.Warning($"Certificate of {host} refused: {reason}");
            return false;
        }
        catch (Exception e)
        {
            Log.Warning($"Certificate of {host} refused: {e.Message}");
            return false;
        }
    }

    private static string? Check(string host, IReadOnlyList<byte[]> chain, DateTime now)
    {
        if (chain is null || chain.Count == 0) return "no certificate";
        var sent = chain.Select(Parse).ToList();
        var leaf = sent[0];
        if (!NamesHost(leaf, host)) return $"it does not name {host}";
        if (!MayAuthenticateServer(leaf)) return $"'{leaf.SubjectDN}' is not for server authentication";

        var current = leaf;
        for (var depth = 0; depth < MaxChainLength; depth++)
        {
            if (!WithinDates(current, now)) return $"'{current.SubjectDN}' is outside its dates";
            if (UnknownCriticalExtension(current) is { } oid) return $"'{current.SubjectDN}' has an unknown critical extension {oid}";
            var issuer = current.IssuerDN.ToString();
            var root = FindRootCertificate(issuer);
            if (root is not null)
            {
                // A trusted certificate sent as the server's own is accepted as it stands.
                if (root.Equals(current)) return null;
                if (!SignedBy(current, root)) return $"'{current.SubjectDN}' is not signed by the trusted '{issuer}'";
                if (!MaySignCertificates(root)) return $"root '{issuer}' may not sign certificates";
                if (!WithinPathLength(root, depth)) return $"root '{issuer}' allows fewer CAs below it than the chain has";
                if (!WithinDates(root, now)) return $"root '{issuer}' is outside its dates";
                return null;
            }
            var parent = sent.FirstOrDefault(c => !ReferenceEquals(c, current) && c.SubjectDN.Equivalent(current.IssuerDN));
            if (parent is null) return $"no trusted root for '{issuer}'";
            if (!SignedBy(current, parent)) return $"'{current.SubjectDN}' is not signed by '{issuer}'";
            if (!MaySignCertificates(parent)) return $"'{issuer}' is not a CA allowed to sign certificates";
            if (!WithinPathLength(parent, depth)) return $"'{issuer}' allows fewer CAs below it than the chain has";
            current = parent;
        }
        return "the chain is too long";
    }

    private static X509Certificate Parse(byte[] bytes)
    {
        var cert = new X509CertificateParser().ReadCertificate(bytes);
        return cert ?? throw new FormatException("not a certificate");
    }

    private static bool WithinDates(X509Certificate c, DateTime now) => now >= c.NotBefore.ToUniversalTime() && now <= c.NotAfter.ToUniversalTime();

    private static bool SignedBy(X509Certificate c, X509Certificate parent)
    {
        try
        {
            c.Verify(parent.GetPublicKey());
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Basic constraints say CA, and key usage (when present) allows signing certificates.</summary>
    private static bool MaySignCertificates(X509Certificate c)
    {
        if (c.GetBasicConstraints() < 0) return false;
        var usage = c.GetKeyUsage();
        return usage is null || (usage.Length > 5 && usage[5]);
    }

    /// <summary>The CAs below an issuer are its child at <paramref name="childDepth"/> and those between it and the leaf (the leaf is 0).</summary>
    private static bool WithinPathLength(X509Certificate issuer, int childDepth) => childDepth <= issuer.GetBasicConstraints();

    /// <summary>No extended key usage, or one that names server authentication or any purpose.</summary>
    private static bool MayAuthenticateServer(X509Certificate leaf)
    {
        var usages = leaf.GetExtendedKeyUsage();
        return usages is null || usages.Any(u => u.Equals(KeyPurposeID.id_kp_serverAuth) || u.Equals(KeyPurposeID.AnyExtendedKeyUsage));
    }

    private static readonly HashSet<string> UnderstoodExtensions = new(StringComparer.Ordinal)
    {
        X509Extensions.BasicConstraints.Id,
        X509Extensions.KeyUsage.Id,
        X509Extensions.ExtendedKeyUsage.Id,
        X509Extensions.SubjectAlternativeName.Id,
    };

    private static string? UnknownCriticalExtension(X509Certificate c) =>
        c.GetCriticalExtensionOids()?.FirstOrDefault(oid => !UnderstoodExtensions.Contains(oid));

    private static bool NamesHost(X509Certificate leaf, string host)
    {
        var dns = new List<string>();
        var ips = new List<IPAddress>();
        var ext = leaf.GetExtensionValue(X509Extensions.SubjectAlternativeName);
        if (ext is not null)
        {
            foreach (var name in GeneralNames.GetInstance(X509ExtensionUtilities.FromExtensionValue(ext)).GetNames())
            {
                if (name.TagNo == GeneralName.DnsName) dns.Add(DerIA5String.GetInstance(name.Name).GetString());
                else if (name.TagNo == GeneralName.IPAddress) ips.Add(new IPAddress(Asn1OctetString.GetInstance(name.Name).GetOctets()));
            }
        }
        if (IPAddress.TryParse(host, out var hostIp)) return ips.Any(ip => ip.Equals(hostIp));
        if (dns.Count == 0)
        {
            var cn = leaf.SubjectDN.GetValueList(X509Name.CN);
            dns.AddRange(cn.Select(v => v.ToString()!));
        }
        return dns.Any(d => HostMatches(d, host));
    }

    /// <summary>Exact match, or a wildcard standing for the whole left-most label only.</summary>
    internal static bool HostMatches(string pattern, string host)
    {
        if (string.Equals(pattern, host, StringComparison.OrdinalIgnoreCase)) return true;
        if (!pattern.StartsWith("*.", StringComparison.Ordinal)) return false;
        var dot = host.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 && string.Equals(pattern[1..], host[dot..], StringComparison.OrdinalIgnoreCase) && pattern[2..].Contains('.', StringComparison.Ordinal);
    }
}
