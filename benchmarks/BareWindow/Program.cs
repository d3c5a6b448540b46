using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// Opens a 540×960 window, draws one line in the game's pixel font and quits after the first frame:
/// the least any window of ours must do, to measure the game's start-up against.
/// </summary>
public sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private SpriteBatch? _batch;
    private Texture2D? _pixel;
    private readonly Dictionary<char, bool[,]> _glyphs = new();
    private bool _drawn;

    public BareGame()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "Bare window";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _pixel = new Texture2D(GraphicsDevice, 1, 1);
        _pixel.SetData([Color.White]);
        LoadFont(Path.Combine(AppContext.BaseDirectory, "pixel_font.txt"));
    }

    private void LoadFont(string path)
    {
        var lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("glyph ")) continue;
            var name = lines[i][6..];
            char c = name == "space" ? ' ' : name[0];
            var rows = new List<string>();
            for (int j = i + 1; j < lines.Length && rows.Count < 9; j++) rows.Add(lines[j]);
            int w = rows.Max(r => r.Length);
            var g = new bool[w, rows.Count];
            for (int y = 0; y < rows.Count; y++)
                for (int x = 0; x < rows[y].Length; x++) g[x, y] = rows[y][x] == 'w';
            _glyphs[c] = g;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x1E, 0x2A, 0x25));
        _batch!.Begin(samplerState: SamplerState.PointClamp);
        int penX = 40;
        foreach (var ch in "DECKMARCH")
        {
            if (!_glyphs.TryGetValue(ch, out var g)) continue;
            for (int x = 0; x < g.GetLength(0); x++)
                for (int y = 0; y < g.GetLength(1); y++)
                    if (g[x, y]) _batch.Draw(_pixel, new Rectangle(penX + x * 4, 400 + y * 4, 4, 4), Color.White);
            penX += (g.GetLength(0) + 1) * 4;
        }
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
