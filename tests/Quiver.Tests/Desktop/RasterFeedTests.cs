using Quiver.Desktop.Rendering;
using Xunit;

namespace Quiver.Tests.Desktop;

public class RasterFeedTests
{
    // meshes drawn (triangles each, 0 = the end of a pass, -1 = a pass drawn outside the meshes) and the hand-overs expected after each step
    [Theory]
    [InlineData(true, new[] { 12000, 12000, 12000, 12000 }, new[] { 0, 0, 1, 1 })]    // a piece is full at 32,000
    [InlineData(true, new[] { 40000, 100, 0, 0 }, new[] { 1, 1, 2, 2 })]              // a big mesh alone; the pass's end sends the rest once
    [InlineData(true, new[] { 0, 32000, 0 }, new[] { 0, 1, 1 })]                      // nothing waiting: nothing sent
    [InlineData(true, new[] { -1, 20000, 20000 }, new[] { 1, 1, 2 })]                 // the sky goes over alone and starts the count afresh
    [InlineData(false, new[] { 40000, 40000, 0, -1 }, new[] { 0, 0, 0, 0 })]          // a GPU driver: never
    public void The_frame_goes_over_in_pieces_and_at_the_end_of_a_pass(bool enabled, int[] steps, int[] sentAfter)
    {
        var flush = RasterFeed.Flush;
        bool was = RasterFeed.Enabled;
        int sent = 0;
        try
        {
            RasterFeed.Enabled = true;
            RasterFeed.Flush = () => { };
            RasterFeed.HandOver(); // whatever an earlier test's frame left waiting
            RasterFeed.Flush = () => sent++;
            RasterFeed.Enabled = enabled;
            for (int i = 0; i < steps.Length; i++)
            {
                if (steps[i] == 0) RasterFeed.HandOver();
                else if (steps[i] < 0) RasterFeed.HandOverNow();
                else RasterFeed.Drew(steps[i]);
                Assert.Equal(sentAfter[i], sent);
            }
        }
        finally
        {
            RasterFeed.Enabled = true;
            RasterFeed.Flush = () => { };
            RasterFeed.HandOver();
            RasterFeed.Flush = flush;
            RasterFeed.Enabled = was;
        }
    }
}
