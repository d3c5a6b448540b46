using Deckmarch.Desktop.Drawing;
using PixelFont = Deckmarch.Engine.PixelFont;
using SpriteLibrary = Deckmarch.Engine.SpriteLibrary;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// Opens a 540×960 window, draws one line in the game's pixel font and quits after the first frame:
/// the least any window of ours must do, to measure the game's start-up against. The font is read by the
/// engine's PixelFont and laid out by the window's TextBitmap into one texture, as the game draws its text.
/// </summary>
public sealed class BareGame : Game
{
    private const int Scale = 4;

    private readonly GraphicsDeviceManager _graphics;
    private SpriteBatch? _batch;
    private Texture2D? _ink;
    private Texture2D? _outline;
    private bool _drawn;

    public BareGame()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "Bare window";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        var dir = AppContext.BaseDirectory;
        var palettePath = Path.Combine(dir, "palette.txt");
        var font = PixelFont.Load(Path.Combine(dir, "pixel_font.txt"), SpriteLibrary.ParsePalette(File.ReadAllText(palettePath), palettePath));
        var bitmap = TextBitmap.Build(font, "DECKMARCH");
        _ink = Make(bitmap, TextBitmap.Ink);
        _outline = Make(bitmap, TextBitmap.Outline);
    }

    private Texture2D Make(TextBitmap bitmap, byte kind)
    {
        var data = new uint[bitmap.pixels.Length];
        for (int i = 0; i < data.Length; i++) data[i] = bitmap.pixels[i] == kind ? 0xFFFFFFFFu : 0u;
        var texture = new Texture2D(GraphicsDevice, bitmap.width, bitmap.height, false, SurfaceFormat.Color);
        texture.SetData(data);
        return texture;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x1E, 0x2A, 0x25));
        _batch!.Begin(samplerState: SamplerState.PointClamp);
        var box = new Rectangle(40, 400, _ink!.Width * Scale, _ink.Height * Scale);
        _batch.Draw(_outline, box, Color.Black);
        _batch.Draw(_ink, box, Color.White);
        _batch.End();
        base.Draw(gameTime);
        _drawn = true;
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_drawn) Exit();
    }

    public static void Main()
    {
        using var game = new BareGame();
        game.Run();
    }
}
