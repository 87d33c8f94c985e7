/*
 * Checks how GLX support is judged: whether an extension name is in a list, and whether a version
 * is new enough. Both checks take plain text and numbers, so these tests need no display. A
 * version that passes gives null, and one that fails gives a message to show.
 */
namespace BerryBrute.Engine.Raylib.Tests;

public class GlxCheckTests
{
    const string Profile = GlxCheck.ProfileExtension;

    [Theory]
    [InlineData("GLX_ARB_create_context GLX_ARB_create_context_profile GLX_EXT_visual_info", Profile, true)]
    [InlineData("GLX_ARB_create_context_profile", Profile, true)]
    [InlineData("GLX_EXT_visual_info GLX_ARB_create_context_profile ", Profile, true)]
    [InlineData("GLX_EXT_visual_info\tGLX_ARB_create_context_profile\n", Profile, true)]
    // A name that only starts a longer one is not there.
    [InlineData("GLX_ARB_create_context_profile_es GLX_ARB_create_context", Profile, false)]
    [InlineData("GLX_ARB_create_context_profile", "GLX_ARB_create_context", false)]
    [InlineData("XGLX_ARB_create_context_profile", Profile, false)]
    [InlineData("GLX_ARB_create_context  GLX_EXT_visual_info", Profile, false)]
    [InlineData("", Profile, false)]
    [InlineData(null, Profile, false)]
    [InlineData("GLX_EXT_visual_info", "", false)]
    public void Extensions_are_matched_as_whole_names(string? list, string name, bool expected)
    {
        // A plain substring search would accept the "_es" and "XGLX" rows, so the name must be
        // bounded by white space or an end of the list. A null list and an empty name both give
        // false.
        Assert.Equal(expected, GlxCheck.HasExtension(list, name));
    }

    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(1, 4, true)]
    [InlineData(2, 0, true)]
    [InlineData(1, 2, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 9, false)]
    public void Glx_below_one_point_three_is_turned_away(int major, int minor, bool usable)
    {
        var problem = GlxCheck.VersionProblem(major, minor);
        if (usable)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        // The message has to name the version found, such as 1.2, and stay on a single line.
        Assert.Contains($"{major}.{minor}", problem);
        Assert.DoesNotContain('\n', problem);
    }
}
