namespace Vorel;

/// <summary>The corner indicator of running downloads. Downloads put their record in <see cref="loadList"/> while they run.</summary>
public partial class FileDownloading
{
    /// <summary>The running downloads in the order they started; the first is the one shown.</summary>
    public static readonly List<ILoadData> loadList = [];
}
