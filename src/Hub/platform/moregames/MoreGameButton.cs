/*
 * Shows the button in two layers: a button picture that `Show` sets, and an icon that a frame task
 * swaps. `OnFirstFrame` finds the child images, gives the native page this object's name for its
 * messages and calls `Show`, which runs again on re-enabling and when the page reports its
 * pictures downloaded. On a device `ShowIcons` picks icons at random from the page's paths; in the
 * editor `ShowLocalIcons` walks the configured apps in order. `Show` stops the running rotation
 * before it starts another, because both work on the same image and index fields. `OnClick` reads
 * those indices to tell which icon was tapped.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using VexaEngine;
using VexaEngine.Lua;
using VexaRandom = System.Random;

/// <summary>
/// Advertises the maker's other apps: the button picture the native more-games page supplies, with
/// an icon on top that changes every five seconds among the app icons the page has downloaded. A
/// tap opens the page at the icon shown. The page tells the button (by named messages) when its
/// pictures are in and when it opens and closes.
/// </summary>
[LuaBind]
public class MoreGameButton : Component
{
    /// <summary>The template in the built-in resources and the name the page's messages go to.</summary>
    public const string ObjectName = "[MoreGameButton]";
    const float FadeSeconds = 0.3f, IconSeconds = 5f;

    public static bool show = true;
    /// <summary>Local icon configuration (<see cref="AppClass"/> as JSON), used in the editor.</summary>
    public TextAsset? configFile;
    public AudioClip? clickSound;
    /// <summary>Given to the background and icon images.</summary>
    public Material? material;
    [NonSerialized] public UIHandlerList OnMoreGameAppear = new(), OnMoreGameDisappear = new(), OnMoreGameButtonClicked = new();
    /// <summary>
    /// When this has a target, `OnClick` invokes it in place of `OnMoreGameButtonClicked` and the
    /// native page.
    /// </summary>
    [NonSerialized] public VexaEventWithInt OnMoreGameButtonClickedWithIndex = new();
    public Image? m_bgImage, m_Image, m_childImage;
    /// <summary>
    /// Used by the editor rotation: the app to show next, so the one on screen is this minus one.
    /// </summary>
    public int m_iconIndex;
    /// <summary>
    /// Index into `_icons` of the icon picked last on a device; -1 until the first pick.
    /// </summary>
    public int m_showingIconIndex = -1;
    public List<string>? _icons;
    public Sprite? _currentIconSprite;
    /// <summary>
    /// Holds only icons read from files, found by path. It outlives `Show` and disabling, so a
    /// restarted rotation reuses them.
    /// </summary>
    public List<IconSprite> _iconSprites = new();
    [NonSerialized] FrameTask? localIconTask, iconTask;
    public AppClass? m_AppClass;

    /// <summary>
    /// Keeps `OnEnabled` from calling `Show` before `OnFirstFrame` has found the images and named
    /// the receiver to the page.
    /// </summary>
    [NonSerialized] bool started;
    [NonSerialized] internal VexaRandom random = VexaRandom.Shared;

    static MoreGameButton()
    {
        RenderAssets.RegisterDecoders();
        AudioAssets.RegisterDecoders();
    }

    static MoreGameManagerScript Page => PluginManager.Instance.moreGame;
    static bool InEditor => AppPaths.PlatformKind == PlatformKind.Editor;

    /// <summary>Builds the button from its template in the built-in resources, at the origin of no parent; null when the template is missing.</summary>
    [LuaMember]
    public static SceneObject? ShowMoreGameBtn()
    {
        var template = Resources.Load<ObjectTemplate>(ObjectName);
        if (template == null)
        {
            Log.Error("MoreGameButton>>> the template " + ObjectName + " is not in the built-in resources");
            return null;
        }
        var o = template.Instantiate();
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = Vector3.One;
        return o;
    }

    protected override void OnCreated()
    {
        // `OnFirstFrame` passes this name to the native page as the receiver of its messages, so
        // it has to be set before then.
        SceneObject.Name = ObjectName;
        _iconSprites = new List<IconSprite>();
    }

    protected override void OnFirstFrame()
    {
        PluginManager.Instance.analyticsPlugin.SendEvent("moregame_show", new Dictionary<string, string> { ["show"] = "yes" });
        m_bgImage = Child("BgImage")?.GetComponent<Image>();
        if (m_bgImage != null)
        {
            m_bgImage.Material = material;
            // Transparent until `Show` has a button picture, so no blank rectangle appears.
            m_bgImage.Color = new Color(1, 1, 1, 0);
        }
        m_Image = Child("FrontImage")?.GetComponent<Image>();
        if (m_Image != null)
        {
            m_Image.RaycastTarget = false;
            m_Image.Color = new Color(1, 1, 1, 0);
            m_Image.SceneObject.SetActive(false);
        }
        Page.setGameObjectNameForMGM(SceneObject.Name);
        var iconButton = Child("IconButton");
        m_childImage = iconButton?.GetComponent<Image>();
        if (m_childImage != null)
        {
            // The image takes no taps until a rotation has put an icon on it and turned this back
            // on.
            m_childImage.RaycastTarget = false;
            m_childImage.Material = material;
            var r = m_childImage.UIRect;
            r.LocalScale = Vector3.One;
            r.LocalPosition = Vector3.Zero;
            r.AnchoredPosition = Vector2.Zero;
        }
        iconButton?.GetComponent<Button>()?.OnClick.AddListener(OnClick);
        started = true;
        Show();
    }

    SceneObject? Child(string name) => Transform.Find(name)?.SceneObject;

    protected override void OnEnabled()
    {
        if (started && (m_bgImage != null || m_Image != null)) Show();
    }

    protected override void OnDisabled()
    {
        // The indices are reset only after the tasks stop, since a running rotation writes them.
        // `OnEnabled` then begins afresh through `Show`.
        StopIconTasks();
        m_iconIndex = 0;
        m_showingIconIndex = -1;
    }

    protected override void OnDestroyed()
    {
        StopAllTasks();
        m_AppClass = null;
    }

    // -- messages from the native more-games page (their argument is not used)

    public void OnMoreGameDownloadImagesFinished(string _) => Show();
    public void OnMoreGameDidAppear(string _) => OnMoreGameAppear.Invoke();
    public void OnMoreGameDidDisappear(string _) => OnMoreGameDisappear.Invoke();

    /// <summary>Refreshes the button picture and starts the icon rotation again.</summary>
    public void Show()
    {
        // The path may name a file on disk or a texture in the built-in resources; the file is
        // tried first.
        var path = Page.getButtonImagePath();
        Sprite? button = null;
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            var texture = new Texture2D(2, 2);
            try
            {
                if (texture.LoadImage(File.ReadAllBytes(path)))
                    button = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.285f, 0.285f), 100);
            }
            catch (IOException e) { Log.Warning($"MoreGameButton>>> {path}: {e.Message}"); }
        }
        else if (!string.IsNullOrEmpty(path) && Resources.Load<Texture2D>(path) is { } builtIn)
            button = Sprite.Create(builtIn, new Rect(0, 0, builtIn.Width, builtIn.Height), new Vector2(0.5f, 0.5f), 100);
        // Without a new picture, whatever the button already shows stays.
        if (button != null && m_Image != null)
        {
            m_Image.SetSprite(button);
            m_Image.SceneObject.SetActive(true);
            m_Image.Color = Color.White;
            if (m_bgImage != null) m_bgImage.Color = Color.White;
        }
        if (InEditor)
        {
            ShowLocal();
            return;
        }
        // Stopping comes first: a rotation left running would change the index and the icon
        // alongside the new one.
        StopIconTasks();
        m_iconIndex = 0;
        m_showingIconIndex = -1;
        _icons = Page.getIconsPath();
        // While inactive no rotation starts; `OnEnabled` calls `Show` again later.
        if (IsActiveAndEnabled) iconTask = StartTask(ShowIcons());
    }

    void StopIconTasks()
    {
        if (iconTask != null) StopTask(iconTask);
        if (localIconTask != null) StopTask(localIconTask);
        iconTask = localIconTask = null;
    }

    IEnumerator ShowIcons()
    {
        while (true)
        {
            // A local reference keeps the count and index matched to one list through the waits
            // below, even if `Show` assigns `_icons` meanwhile.
            var icons = _icons;
            if (icons == null || icons.Count == 0) yield break;
            int count = icons.Count;
            int index;
            // Draws again until the icon differs from the last: with 3 icons and 1 showing, the
            // result is 0 or 2. A single icon would repeat forever, hence the count test.
            do index = random.Next(count); while (index == m_showingIconIndex && count > 1);
            m_showingIconIndex = index;
            Page.moreGameIconChanged(index);
            var path = icons[index];
            // Decided once per round, so the fade-out here and the fade-in below go together. A
            // single icon is not faded.
            bool fading = m_Image != null && m_Image.Sprite != null && count > 1;
            if (fading)
            {
                FadeIcon(0);
                yield return new WaitRealSeconds(FadeSeconds);
            }
            // Cleared so that, after a failed load, the previous round's sprite is not taken for
            // this one's.
            _currentIconSprite = null;
            if (File.Exists(path))
            {
                var cached = _iconSprites.FirstOrDefault(s => s.path == path);
                if (cached != null) _currentIconSprite = cached.sprite;
                else
                {
                    var url = "file://" + path;
                    Log.Info("####LoadIconByWWW:" + url);
                    var handler = new TextureHandler(Path.GetFileName(path));
                    using var request = WebRequest.Get(url, handler);
                    yield return request.Send();
                    if (request.IsError || handler.Texture == null)
                        Log.Error("####LoadIconByWWW, error:" + request.ErrorText);
                    else
                    {
                        var t = handler.Texture;
                        var sprite = Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), 100);
                        yield return null;
                        _currentIconSprite = sprite;
                        // Only a successful load is kept; a path that failed is tried again the
                        // next time it is drawn.
                        _iconSprites.Add(new IconSprite { path = path, sprite = sprite });
                    }
                }
            }
            else if (Resources.Load<Texture2D>(path) is { } builtIn)
                _currentIconSprite = Sprite.Create(builtIn, new Rect(0, 0, builtIn.Width, builtIn.Height), new Vector2(1, 1), 100);
            if (_currentIconSprite != null && m_childImage != null)
            {
                m_childImage.SetSprite(_currentIconSprite);
                // Faded out: it comes back in; otherwise it shows at once.
                m_childImage.Color = new Color(1, 1, 1, fading ? 0 : 1);
                if (fading) FadeIcon(1);
                m_childImage.RaycastTarget = true;
            }
            yield return new WaitSeconds(IconSeconds);
            // A single icon has nothing to change to, so the task ends and leaves it on screen.
            if (count < 2) yield break;
        }
    }

    void FadeIcon(float alpha)
    {
        if (m_childImage == null) return;
        // Ends a fade still running, so that two do not drive the same alpha. Real time matches
        // the `WaitRealSeconds` the rotations use to wait for the fade-out.
        Tweens.Kill(m_childImage);
        m_childImage.FadeTo(alpha, FadeSeconds).SetRealTime();
    }

    /// <summary>The editor's stand-in: the configuration's button picture and its apps in order, from the built-in resources.</summary>
    void ShowLocal()
    {
        if (configFile == null) return;
        try { m_AppClass = JsonSerializer.Deserialize<AppClass>(configFile.Text); }
        catch (JsonException e)
        {
            Log.Error("MoreGameButton>>> " + configFile.Name + ": " + e.Message);
            return;
        }
        // The JSON text `null` parses without an exception but gives no object.
        if (m_AppClass == null) return;
        if (Resources.Load<Texture2D>(m_AppClass.btn_img) is { } t && m_Image != null)
        {
            m_Image.SetSprite(Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.285f, 0.285f), 100));
            m_Image.SceneObject.SetActive(true);
            m_Image.Color = Color.White;
            if (m_bgImage != null) m_bgImage.Color = Color.White;
        }
        StopIconTasks();
        if (IsActiveAndEnabled) localIconTask = StartTask(ShowLocalIcons());
    }

    IEnumerator ShowLocalIcons()
    {
        // Read anew each round, so a newly parsed configuration takes effect at the next icon, and
        // a null one or an empty list ends the task.
        while (m_AppClass is { apps.Count: > 0 } config)
        {
            // Wraps before use, then moves on: with 3 apps the index runs 0, 1, 2, and the 3 left
            // behind becomes 0. A shorter new configuration is covered too.
            if (m_iconIndex >= config.apps.Count) m_iconIndex = 0;
            var app = config.apps[m_iconIndex++];
            bool fading = m_childImage != null && m_childImage.Sprite != null;
            if (fading)
            {
                FadeIcon(0);
                yield return new WaitRealSeconds(FadeSeconds);
            }
            if (Resources.Load<Texture2D>(app.icon) is { } t && m_childImage != null)
            {
                yield return new WaitSeconds(0.1f);
                m_childImage.SetSprite(Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new Vector2(1, 1), 100));
                m_childImage.Color = new Color(1, 1, 1, fading ? 0 : 1);
                if (fading) FadeIcon(1);
                m_childImage.RaycastTarget = true;
            }
            // Waits even when the icon's texture was not found, so missing pictures cannot make
            // the loop spin without a pause.
            yield return new WaitSeconds(IconSeconds);
        }
    }

    /// <summary>A tap: opens the native page at the icon on screen, or hands the index to whoever listens for it instead.</summary>
    public void OnClick()
    {
        if (InEditor)
            Log.Info(">>>>>>>>>>>>>>Clicked More Game Button, index:" + Math.Max(m_iconIndex - 1, 0));
        else
        {
            // Before the first pick the index is -1, which is sent as 0.
            int index = Math.Max(m_showingIconIndex, 0);
            Log.Info(">>>>>>>>>>>>>>Clicked More Game Button, index2:" + index);
            if (OnMoreGameButtonClickedWithIndex.HasTarget)
            {
                OnMoreGameButtonClickedWithIndex.Invoke(index);
                // Returning here leaves the page unopened and skips the click sound as well.
                return;
            }
            OnMoreGameButtonClicked.Invoke();
            Page.clickedMoreGameButton(index);
        }
        if (clickSound != null && Camera.Main is { } camera) AudioSource.PlayOnceAt(clickSound, camera.Transform.Position);
    }
}
