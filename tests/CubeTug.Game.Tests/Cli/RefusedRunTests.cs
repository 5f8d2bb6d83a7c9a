namespace CubeTug.Game.Tests.Cli;

/// <summary>A run refused with exit 2 writes nothing: not even the data folder its checks made.</summary>
public sealed class RefusedRunTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData("d2", "")]                          // the report aimed at a folder
    [InlineData("x/y/z", "")]                       // a data folder several levels deep
    [InlineData("d2", "d2/product.sav")]           // the report aimed at the game's own save file
    public void A_refused_run_leaves_no_folder_behind(string dataDir, string report)
    {
        string data = m_folder.File(dataDir);
        string target = report == "" ? m_folder.Path : m_folder.File(report);
        var error = new StringWriter();

        int code = Program.Run(new[] { "--headless", "--report", target, "--data-dir", data }, new StringWriter(), error);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--report", error.ToString());
        Assert.Equal(new[] { m_folder.Path }, Directory.GetFileSystemEntries(Path.GetDirectoryName(m_folder.Path)!, Path.GetFileName(m_folder.Path)));
        Assert.Empty(Directory.GetFileSystemEntries(m_folder.Path));
    }

    [Fact]
    public void A_refused_run_leaves_a_data_folder_that_was_there_as_it_was()
    {
        string data = m_folder.File("kept");
        Directory.CreateDirectory(data);

        Assert.Equal(ExitCodes.BadArguments, Program.Run(new[] { "--headless", "--report", m_folder.Path, "--data-dir", data }, new StringWriter(), new StringWriter()));

        Assert.True(Directory.Exists(data));
    }
}
