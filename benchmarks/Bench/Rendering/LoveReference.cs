/*
 * Drives an external love process as the reference renderer for the same sprite scene. The
 * constructor writes a temporary game folder with the picture, settings and script, starts the
 * process and asks for one frame. After that the two sides keep in step over pipes: a line with a
 * frame count goes in, and one "ok" line comes back when those frames are presented. Disposal
 * sends "quit", waits for the exit and deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using StbImageWriteSharp;

namespace QuartzHaven.Bench;

/// <summary>
/// The reference program running the same scene: it is given a game folder written from here and draws
/// the frames it is asked for on its standard input, answering each request once they are presented.
/// </summary>
public sealed class LoveReference : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    public LoveReference(SpriteScene scene)
    {
        folder = Directory.CreateTempSubdirectory("qh-bench-love-").FullName;
        // The using block closes the picture file before the process that reads it is started.
        using (var png = File.Create(Path.Combine(folder, "sprite.png")))
            new ImageWriter().WritePng(scene.Picture(), scene.Size, scene.Size, ColorComponents.RedGreenBlueAlpha, png);
        File.WriteAllText(Path.Combine(folder, "conf.lua"), string.Create(CultureInfo.InvariantCulture, $$"""
            function love.conf(t)
              t.window.width = {{SpriteScene.Width}}
              t.window.height = {{SpriteScene.Height}}
              t.window.vsync = 0
              t.modules.audio = false
              t.modules.sound = false
              t.modules.joystick = false
              t.modules.physics = false
            end
            """));
        // The double braces are filled in from C#; the rest is literal Lua. The script blocks on
        // its input, so nothing is drawn between requests: "5" draws and presents five frames,
        // then answers once. Its x and y must match SpriteScene.Place. Love's y axis points down,
        // hence H - S - y: a 64 pixel sprite with y = 112 is drawn at 720 - 64 - 112 = 544. End of
        // input counts as "quit".
        File.WriteAllText(Path.Combine(folder, "main.lua"), string.Create(CultureInfo.InvariantCulture, $$"""
            local N, S, W, H = {{scene.Count}}, {{scene.Size}}, {{SpriteScene.Width}}, {{SpriteScene.Height}}
            function love.run()
              local image = love.graphics.newImage("sprite.png")
              local frame, frames, started = 0, 0, love.timer.getTime()
              return function()
                love.event.pump()
                for name in love.event.poll() do
                  if name == "quit" then return 0 end
                end
                local line = io.read("*l")
                if line == nil or line == "quit" then
                  io.stderr:write(string.format("frame time %.3f ms\n", (love.timer.getTime() - started) * 1000 / math.max(frames, 1)))
                  return 0
                end
                for k = 1, tonumber(line) do
                  frame = frame + 1
                  frames = frames + 1
                  love.graphics.origin()
                  love.graphics.clear(0.07, 0.08, 0.12, 1)
                  for i = 0, N - 1 do
                    local x = (i * 37 + frame * (1 + i % 7)) % (W - S)
                    local y = (i * 91 + frame * (1 + i % 5)) % (H - S)
                    love.graphics.draw(image, x, H - S - y)
                  end
                  love.graphics.present()
                end
                io.write("ok\n")
                io.flush()
              end
            end
            """));
        var info = new ProcessStartInfo("love", folder) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        process = Process.Start(info) ?? throw new InvalidOperationException("love did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the error stream ends; the pattern drops that and blank lines.
            if (e.Data is { Length: > 0 } line)
                Console.WriteLine("love: " + line);
        };
        // Errors are read in the background, so a full error pipe cannot stall the process while
        // Frames waits on its output.
        process.BeginErrorReadLine();
        // Waiting for one answer keeps process start and image loading out of later timings.
        Frames(1);
    }

    /// <summary>Draws <paramref name="count"/> frames and waits until they are presented.</summary>
    public void Frames(int count)
    {
        process.StandardInput.WriteLine(count.ToString(CultureInfo.InvariantCulture));
        process.StandardInput.Flush();
        // Exactly one reply is read per request, which keeps the pipes in step. If the process has
        // ended, ReadLine gives null and this throws.
        if (process.StandardOutput.ReadLine() != "ok")
            throw new InvalidOperationException("love stopped answering");
    }

    public void Dispose()
    {
        process.StandardInput.WriteLine("quit");
        process.StandardInput.Flush();
        // After five seconds without an exit the whole process tree is killed, and only then is
        // the folder deleted.
        if (!process.WaitForExit(5000))
            process.Kill(true);
        process.Dispose();
        Directory.Delete(folder, true);
    }
}
