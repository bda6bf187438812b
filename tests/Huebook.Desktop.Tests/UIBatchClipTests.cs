/*
 * Checks on a real graphics device that a clip set during one batch does not outlive it. The test
 * hands its drawing to a small game, which runs it once during initialisation, keeps any exception
 * and exits. Device state and pixels are copied into locals inside that work, and the assertions
 * read them after the game has been disposed.
 */
using Huebook.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>A mask's clip in the interface batch ends with the batch: nothing drawn after it, nor the next frame, is cut.</summary>
public sealed class UIBatchClipTests
{
    const int Size = 64;

    sealed class DeviceProbe : Game
    {
        readonly Action<GraphicsDevice> work;

        public DeviceProbe(Action<GraphicsDevice> work)
        {
            this.work = work;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = Size, PreferredBackBufferHeight = Size };
        }

        public Exception? Failure { get; private set; }

        protected override void Initialize()
        {
            base.Initialize();
            try
            {
                work(GraphicsDevice);
            }
            catch (Exception e)
            {
                // The exception is kept rather than thrown so that Exit below is still reached;
                // the test rethrows it once Run has returned.
                Failure = e;
            }
            Exit();
        }
    }

    /// <summary>
    /// Two triangles share the diagonal from (64, 0) to (0, 64) and together cover the window.
    /// </summary>
    static void FillWindow(UIBatch batch, Color colour)
    {
        batch.SetTexture(null);
        VertexPositionColorTexture V(float x, float y) => new(new Vector3(x, y, 0), colour, Vector2.Zero);
        batch.Triangle(V(0, 0), V(Size, 0), V(0, Size));
        batch.Triangle(V(Size, 0), V(Size, Size), V(0, Size));
    }

    [SkippableFact]
    public void AClipLeftOnAtTheEndOfABatchCutsNeitherLaterPassesNorTheNextFrame()
    {
        Display.Require();
        Color[] pixels = [];
        // This starts at the failing value, so work that never ran cannot pass the check below.
        bool scissorAfter = true;
        Rectangle rectangleAfter = default;
        using (var probe = new DeviceProbe(device =>
        {
            using var batch = new UIBatch(device);
            device.Clear(Color.Black);
            batch.Begin(Size, Size);
            batch.SetClip(new Rectangle(0, 0, 16, 16)); // a mask still open when the list ends
            FillWindow(batch, Color.Blue);
            batch.End();
            // Both states are read before the second Begin, which could otherwise change them and
            // hide a leak.
            scissorAfter = device.RasterizerState.ScissorTestEnable;
            rectangleAfter = device.ScissorRectangle;

            batch.Begin(Size, Size);
            FillWindow(batch, Color.Red);
            batch.End();
            pixels = new Color[Size * Size];
            device.GetBackBufferData(pixels);
        }))
        {
            probe.Run();
            if (probe.Failure is { } failure) throw new InvalidOperationException("work on the device failed", failure);
        }
        Assert.False(scissorAfter, "the scissor test is still on after the batch");
        Assert.Equal(new Rectangle(0, 0, Size, Size), rectangleAfter);
        // The index is row * Size + column. Pixel (48, 48) lies outside the 16 × 16 clip, so a
        // leaked clip would leave it black; (4, 4) lies inside and shows that red replaced the
        // first pass's blue.
        Assert.Equal(Color.Red, pixels[48 * Size + 48]);
        Assert.Equal(Color.Red, pixels[4 * Size + 4]);
    }
}
