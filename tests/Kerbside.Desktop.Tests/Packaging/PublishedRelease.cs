using System.Formats.Tar;
using System.IO.Compression;

namespace Kerbside.Desktop.Tests.Packaging;

/// <summary>
/// One run of scripts/publish.sh for all the tests of the released files: publishing trims and packs the whole
/// program, so it is done once per test run, and the tarball is unpacked as a player would.
/// </summary>
public sealed class PublishedRelease : IDisposable
{
    private readonly string _unpacked;

    public PublishedRelease()
    {
        Output = ProgramRunner.TempDir();
        var r = Publish(Output);
        Assert.True(r.ExitCode == 0, $"publish failed ({r.ExitCode}):\n{r.Output}\n{r.Error}");
        Tarball = Directory.GetFiles(Output, "kerbside-*-linux-x64.tar.gz").Single();
        Deb = Directory.GetFiles(Output, "kerbside_*_amd64.deb").Single();
        var unpacked = _unpacked = ProgramRunner.TempDir();
        using (var gz = new GZipStream(File.OpenRead(Tarball), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        Folder = Directory.GetDirectories(unpacked).Single();
        Program = Path.Combine(Folder, "kerbside");
    }

    internal static ProgramRunner.Result Publish(string output) =>
        Tools.Run("bash", [Tools.InRepository("scripts", "publish.sh"), output], workingDirectory: Tools.RepositoryRoot);

    /// <summary>Where the tarball and the .deb were written.</summary>
    public string Output { get; }

    public string Tarball { get; }
    public string Deb { get; }

    /// <summary>The unpacked kerbside-VERSION-linux-x64 folder, and the program in it.</summary>
    public string Folder { get; }

    public string Program { get; }

    public string InFolder(params string[] parts) => Path.Combine([Folder, .. parts]);

    public void Dispose()
    {
        Directory.Delete(Output, true);
        Directory.Delete(_unpacked, true);
    }
}

[CollectionDefinition("Published release")]
public class PublishedReleaseCollection : ICollectionFixture<PublishedRelease>;
