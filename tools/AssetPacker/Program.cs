namespace Vorel.AssetPacker;

/// <summary>Turns content/assets into bundles and a version list; the bundle format arrives with asset delivery.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vorel asset packer: no bundle format yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
