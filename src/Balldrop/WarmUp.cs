using System.Reflection;
using System.Runtime.CompilerServices;
using Balldrop.Engine;
using Balldrop.Engine.Raylib;
using Balldrop.Game;

namespace Balldrop;

/// <summary>
/// Makes, while the login screen counts, what would otherwise be made the first time it is needed in play:
/// every picture and sound the game has (painted and synthesised on two worker threads, then turned into
/// textures and sounds a few a frame), and the machine code of the game's methods (compiled on a worker thread
/// of its own), so the first drop, spin, special item, dialog and sound do not stall their frame.
/// </summary>
public static class WarmUp
{
    /// <summary>The assemblies whose methods are compiled ahead, those that play runs first.</summary>
    public static readonly string[] CompiledAssemblies =
        ["Balldrop.Game", "Balldrop.Engine", "Balldrop.Rules", "Balldrop.Protocol", "Aether.Physics2D"];

    /// <summary>Every sound name the game can play: the resources and the effect names that map to them.</summary>
    public static IEnumerable<string> SoundNames() =>
        SoundArt.KnownResources.Concat(AudioName.Resources.Select(effect => effect.Name)).Distinct(StringComparer.Ordinal);

    public static void Start(Scene scene, RaylibBackend window)
    {
        var (sprites, sounds) = Prefetch(scene.Resources, window.Audio.Available);
        window.Preload(sprites, sounds);
        StartCompiling();
    }

    /// <summary>Starts painting every picture and, when asked, synthesising every sound; returns their names.</summary>
    public static (string[] Sprites, string[] Sounds) Prefetch(ResourceCache resources, bool withSounds)
    {
        // Two threads at most, so the requests of the login keep the rest of the thread pool.
        var workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, 2).ConcurrentScheduler;
        string[] sprites = [.. SpriteArt.KnownNames];
        string[] sounds = withSounds ? [.. SoundNames()] : [];
        resources.Prefetch(sprites, workers);
        resources.PrefetchSounds(sounds, workers);
        return (sprites, sounds);
    }

    /// <summary>Starts <see cref="CompileAll"/> on a background thread of its own.</summary>
    public static Thread StartCompiling()
    {
        var thread = new Thread(() => CompileAll()) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method with a body of <see cref="CompiledAssemblies"/> that needs no type arguments.</summary>
    public static int CompileAll()
    {
        int compiled = 0;
        foreach (var name in CompiledAssemblies)
        {
            Type[] types;
            try { types = Assembly.Load(new AssemblyName(name)).GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            catch (Exception) { continue; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                         BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters ||
                        (method.Attributes & MethodAttributes.PinvokeImpl) != 0 || method.GetMethodBody() is null)
                        continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception)
                    {
                        // A method that cannot be compiled ahead compiles, or fails, when it is first called, as it
                        // would without the warm-up: a warm-up never ends the game.
                    }
                }
            }
        }
        return compiled;
    }
}
