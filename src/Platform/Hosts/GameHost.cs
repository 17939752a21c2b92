namespace Platform;

/// <summary>
/// One game loop, two hosts. A host owns the world, installs the layer's services (physics, audio,
/// drawing), loads the first scene and then runs frames until it is done.
/// </summary>
public abstract class GameHost : IDisposable
{
    public World World { get; }
    public HostOptions Options { get; }
    public int FrameIndex { get; private set; }

    /// <summary>Called once per frame after the world's update, before the overlay pass (hosts draw here).</summary>
    public event Action? BeforeGui;
    /// <summary>Called at the very end of every frame.</summary>
    public event Action<int>? FrameEnded;
    /// <summary>Records or replaces each frame's time step and input (see <see cref="FrameFilter"/>).</summary>
    public FrameFilter? InputFilter;

    protected GameHost(HostOptions options)
    {
        Options = options;
        World = new World();
        World.Current = World;
        World.Input.screenWidth = options.Width;
        World.Input.screenHeight = options.Height;
        Application.platform = options.Platform;
        // An emulated phone is a handheld: the left button stands for the finger.
        bool phone = options.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
        World.Input.deviceType = phone ? DeviceType.Handheld : DeviceType.Desktop;
        World.Input.simulateTouchWithMouse = phone;
        Application.ResetQuit();
        if (options.SaveDir != null) Application.persistentDataPath = Path.GetFullPath(options.SaveDir);
        Random.InitState(options.Seed);
        World.Physics = PhysicsFactory.Create(World);
    }

    /// <summary>Loads a scene file from "Scenes/" and instantiates its roots.</summary>
    public List<GameObject> LoadScene(string name)
    {
        var t = AssetStore.Load<Template>("Scenes/" + name);
        if (t == null)
        {
            Debug.Log($"ERROR: scene not found \"{name}\"");
            return new();
        }
        if (t.Roots.Count == 0)
        {
            Debug.Log($"ERROR: scene \"{name}\" has no objects");
            return new();
        }
        return TemplateInstantiator.InstantiateScene(t);
    }

    /// <summary>
    /// Runs one frame of realDelta seconds with this frame's input. This is the one description of the
    /// frame's order; World, Behaviour and docs/architecture.md point here.
    ///  1. The host measures the frame time (fixed headless, real in the window) and reads the input; a
    ///     replay or a recording may replace or keep both (<see cref="InputFilter"/>).
    ///  2. <see cref="World.BeginFrame"/>:
    ///     a. Time advances (scaled by timeScale, the game time capped at 1/3 s; unscaled time always moves)
    ///        and Input takes the frame, keeping the previous one for "down" and "up" edges;
    ///     b. Start for every behaviour that was alive, awake, enabled and active when the frame began;
    ///     c. fixed steps while the accumulator holds one: FixedUpdate, then one physics step and its
    ///        OnCollision* and OnTrigger* hooks; then the bodies' interpolation factor for drawing;
    ///     d. Update, in creation order;
    ///     e. coroutines resume;
    ///     f. animators advance and pose their models (<see cref="World.AfterUpdate"/>);
    ///     g. LateUpdate, which therefore sees this frame's pose.
    ///  3. Audio updates (streams, finished sources).
    ///  4. <see cref="BeforeGui"/>: the window host draws, cameras by depth, each clearing and drawing what its
    ///     culling mask lets through, bodies interpolated between fixed steps.
    ///  5. <see cref="World.RunGui"/>: OnGUI, the overlay collected and drawn over the scene (the window flushes it
    ///     after), lower GUI depths over higher ones.
    ///  6. <see cref="World.EndFrame"/>: delayed destroys that fell due join the destroy queue; the queue is torn
    ///     down (children first, OnDisable, OnDestroy); dead behaviours leave the hook lists.
    ///  7. A scene the game asked for (<see cref="Application.LoadScene"/>) replaces the current one whole.
    ///  8. <see cref="FrameEnded"/>.
    /// </summary>
    public void RunFrame(float realDelta, InputFrame? input)
    {
        World.Current = World;
        InputFilter?.Invoke(FrameIndex + 1, ref realDelta, ref input);
        FrameIndex++;
        World.BeginFrame(realDelta, input);
        World.Audio.Update();
        BeforeGui?.Invoke();
        World.RunGui();
        World.EndFrame();
        if (Application.TakeSceneRequest() is { } next)
        {
            World.Clear();
            next.beforeLoad?.Invoke();
            LoadScene(next.name);
        }
        FrameEnded?.Invoke(FrameIndex);
    }

    public virtual void Dispose()
    {
        if (World.HasCurrent && World.Current == World) World.Quit();
    }
}
