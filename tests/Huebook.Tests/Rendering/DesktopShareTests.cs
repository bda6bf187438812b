/*
 * Checks how DesktopShare picks the folder for shared pictures, in two layers. The first theory
 * feeds raw settings text to the static parser PicturesFromUserDirs, with a fixed home so that the
 * expected paths are exact. The second builds a DesktopShare whose environment and file reader are
 * delegates, so Folder makes its whole choice without the real machine's variables or files.
 */
using Huebook.Rendering;

namespace Huebook.Tests.Rendering;

/// <summary>Where shared pictures go: the pictures folder as the desktop's own settings name it.</summary>
public sealed class DesktopShareTests
{
    const string Home = "/home/ann";

    /// <summary>
    /// A null expectation means the text yields no folder. The last acceptable line wins, and a
    /// refused line does not erase an earlier good one: $HOME/Good followed by a command
    /// substitution still gives /home/ann/Good. A trailing slash is dropped, so $HOME/ gives
    /// /home/ann.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Pictures\"\n", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"/data/photos\"\r\n", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My \\\"best\\\" pictures\"", "/home/ann/My \"best\" pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/ann")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"\nXDG_PICTURES_DIR=\"$HOME/Later\"", "/home/ann/Later")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Good\"\nXDG_PICTURES_DIR=\"$(rm -rf ~)\"", "/home/ann/Good")]
    [InlineData("XDG_PICTURES_DIR=$HOME/Pictures", null)] // unquoted
    [InlineData("XDG_PICTURES_DIR=\"Pictures\"", null)] // relative
    [InlineData("XDG_PICTURES_DIR=\"$USER/Pictures\"", null)] // another variable
    [InlineData("XDG_PICTURES_DIR=\"$HOMEWORK/Pictures\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"/a/$HOME/b\"", null)] // $HOME only at the start
    [InlineData("XDG_PICTURES_DIR=\"`id`/Pictures\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"; rm -rf ~", null)] // text after the value
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures", null)] // not closed
    [InlineData("XDG_PICTURES_DIR=\"\"", null)]
    [InlineData("  # XDG_PICTURES_DIR=\"/commented\"", null)]
    [InlineData("", null)]
    public void ThePicturesFolderIsReadFromUserDirsWithoutEvaluatingIt(string text, string? expected) =>
        Assert.Equal(expected, DesktopShare.PicturesFromUserDirs(text, Home));

    /// <summary>
    /// A relative variable does not count, so with garbage in the file as well the choice falls
    /// through to Pictures under home.
    /// </summary>
    [Theory]
    [InlineData("/env/pics", null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/env/pics/Huebook")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder/Huebook")]
    [InlineData(null, "/cfg", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder/Huebook")]
    [InlineData(null, null, null, "/home/ann/Pictures/Huebook")]
    [InlineData("relative/pics", null, "garbage", "/home/ann/Pictures/Huebook")]
    public void TheEnvironmentWinsThenUserDirsThenPicturesInHome(string? variable, string? configHome, string? userDirs, string expected)
    {
        var read = new List<string>();
        var share = new DesktopShare
        {
            environment = name => name switch
            {
                "HOME" => Home,
                "XDG_PICTURES_DIR" => variable,
                "XDG_CONFIG_HOME" => configHome,
                _ => null,
            },
            readFile = path =>
            {
                read.Add(path);
                return userDirs;
            },
        };
        Assert.Equal(expected, share.Folder());
        // Comparing the whole list also proves a single read: /cfg/user-dirs.dirs when the
        // configuration home is set, otherwise /home/ann/.config/user-dirs.dirs.
        if (variable is null) Assert.Equal([(configHome ?? Home + "/.config") + "/user-dirs.dirs"], read);
    }
}
