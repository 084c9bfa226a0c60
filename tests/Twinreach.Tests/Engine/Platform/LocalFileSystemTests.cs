/*
 * Tests LocalFileSystem against real files, links, a FIFO and /dev/zero, and then SaveLoadData on
 * top of it. Each test works in its own temporary folder. SaveLoadData keeps its folder and
 * progress in static state, so tests point DataFolder at their folder and Dispose resets it. The
 * mkfifo command and /dev/zero tie these tests to Unix-like systems.
 */
using System.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Engine.Platform;

/// <summary>The machine's own file system tells odd files apart without opening them, and links are written through.</summary>
public sealed class LocalFileSystemTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-fs-").FullName;
    private readonly LocalFileSystem _files = new();

    /// <summary>
    /// Clears the static save state first, so that no later test inherits a folder about to vanish.
    /// The recursive delete removes links themselves and does not follow them.
    /// </summary>
    public void Dispose()
    {
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// .NET has no call of its own for making a FIFO, so this runs the mkfifo command and waits
    /// until it is done. The name is fixed, so it suits one call per folder.
    /// </summary>
    private string MakeFifo()
    {
        string fifo = Path.Combine(_folder, "fifo");
        using var mkfifo = Process.Start("mkfifo", fifo);
        mkfifo.WaitForExit();
        return fifo;
    }

    [Fact]
    public void Kinds_are_told_apart_following_links()
    {
        string file = Path.Combine(_folder, "file");
        File.WriteAllText(file, "x");
        string Link(string name, string target) => File.CreateSymbolicLink(Path.Combine(_folder, name), target).FullName;

        Assert.Equal(FileKind.Regular, _files.KindOf(file));
        Assert.Equal(FileKind.Directory, _files.KindOf(_folder));
        Assert.Equal(FileKind.Other, _files.KindOf(MakeFifo()));
        Assert.Equal(FileKind.Other, _files.KindOf("/dev/zero"));
        Assert.Equal(FileKind.Missing, _files.KindOf(Path.Combine(_folder, "nothing")));
        Assert.Equal(FileKind.Other, _files.KindOf(Link("zero", "/dev/zero")));
        Assert.Equal(FileKind.Regular, _files.KindOf(Link("to-file", file)));
        // A link to nothing counts as Missing, just like a path that does not exist.
        Assert.Equal(FileKind.Missing, _files.KindOf(Link("dangling", Path.Combine(_folder, "nothing"))));
        // Goes through two links, chain to to-file to file, and relies on the to-file link made
        // two lines earlier.
        Assert.Equal(file, _files.ResolveLinks(Link("chain", Path.Combine(_folder, "to-file"))));
    }

    // The one reader every file the game opens by path goes through: a FIFO must not be waited
    // on, a device must not be read for ever, whatever a look before the open said.
    [Fact]
    public void The_reader_refuses_what_is_no_regular_file_without_waiting_and_reads_no_more_than_its_cap()
    {
        string fifo = MakeFifo();
        string zero = File.CreateSymbolicLink(Path.Combine(_folder, "zero.level"), "/dev/zero").FullName;
        string big = Path.Combine(_folder, "big");
        // With the cap of 1000 used below, this file is one byte too long and the next one fits
        // exactly.
        File.WriteAllBytes(big, new byte[1001]);
        string fits = Path.Combine(_folder, "fits");
        File.WriteAllBytes(fits, new byte[1000]);

        // Opening a FIFO normally waits for a writer, and /dev/zero has no end. The reads run on
        // another thread so that the test waits at most 60 seconds for them.
        var reading = Task.Run(() =>
        {
            foreach (string odd in new[] { fifo, "/dev/zero", zero, _folder })
            {
                var error = Assert.ThrowsAny<IOException>(() => _files.ReadAllBytes(odd, 1000));
                Assert.Contains("not a regular file", error.Message);
            }
            Assert.Throws<InvalidDataException>(() => _files.ReadAllBytes(big, 1000));
            Assert.Equal(1000, _files.ReadAllBytes(fits, 1000).Length);
            Assert.Throws<FileNotFoundException>(() => _files.ReadAllBytes(Path.Combine(_folder, "nothing"), 1000));
        });
        Assert.True(((IAsyncResult)reading).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "reading an odd file did not come back");
    }

    [Fact]
    public void A_save_that_is_a_fifo_or_a_link_to_a_device_starts_new_progress_at_once_and_is_left_alone()
    {
        using var log = new LogCapture();
        SaveLoadData.DataFolder = _folder;
        string save = Path.Combine(_folder, SaveLoadData.FileName);
        File.Move(MakeFifo(), save);
        Assert.Equal(0, SaveLoadData.Load().currentLevel);

        File.Delete(save);
        File.CreateSymbolicLink(save, "/dev/zero");
        // Forgets the progress already loaded, so that the next Load has to look at the new save
        // path.
        SaveLoadData.ResetStatics();
        Assert.Equal(0, SaveLoadData.Load().currentLevel);
        SaveLoadData.SaveState(3);
        // Saving must neither replace the link with a regular file nor point it elsewhere.
        Assert.Equal("/dev/zero", new FileInfo(save).LinkTarget);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("is not a regular file")));
    }

    [Fact]
    public void A_linked_save_stays_a_link_and_its_target_receives_the_progress()
    {
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        string target = Path.Combine(Directory.CreateDirectory(Path.Combine(_folder, "synced")).FullName, "twin.reach");
        string save = Path.Combine(data, SaveLoadData.FileName);
        // The target does not exist yet. The first save has to create it through the link, and the
        // second has to replace existing contents.
        File.CreateSymbolicLink(save, target);
        SaveLoadData.DataFolder = data;

        SaveLoadData.SaveState(4);
        SaveLoadData.SaveState(5);
        Assert.Equal(target, new FileInfo(save).LinkTarget);
        Assert.Equal(5, SaveFileFormat.Read(File.ReadAllBytes(target)).currentLevel);
        // One entry in each folder shows that saving leaves no temporary or backup file behind,
        // either beside the link or beside its target.
        Assert.Equal(new[] { save }, Directory.GetFileSystemEntries(data));
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!));
    }
}
