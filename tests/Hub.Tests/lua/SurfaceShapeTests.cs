/*
 * Compares what the generated Lua reference says is bound with a hand-kept table, in both
 * directions. Bound parses the reference text into one set of tagged names per class, and Expected
 * builds the same kind of strings, such as "RW Instance", through Of and Each. The theory looks up
 * each expected row in the parsed result, and a second test looks for parsed classes that have no
 * row. Enumerations have their own test, because Bound skips their headings. Nothing is cached
 * between tests, so a change to the bound surface needs only a matching change in the table.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Lua;

/// <summary>
/// The whole bound surface of the hub, class by class, read from the generated reference: exactly
/// the listed members, each as method (M), read-only (R), read-write (RW) or handler list (H).
/// </summary>
public class SurfaceShapeTests
{
    /// <summary>
    /// Walks the reference once from top to bottom, with the latest class heading deciding where
    /// the following member lines go. The result maps a class path, dots included, to entries made
    /// of a kind, a space and a member name. Under "## PoolManager (class)", a line "-
    /// `PoolManager.Instance` (read, write)" becomes "RW Instance" in the set for "PoolManager".
    /// Overloads of a method give the same entry and fall together in the set, so neither
    /// signatures nor the number of overloads are compared.
    /// </summary>
    static Dictionary<string, SortedSet<string>> Bound()
    {
        var classes = new Dictionary<string, SortedSet<string>>();
        // Null means that the walk is not inside a class section, which is so before the first
        // class heading and under headings of other kinds.
        SortedSet<string>? current = null;
        foreach (var line in LuaBindings_Hub.ApiReference.Split('\n'))
        {
            // The path is the run of characters without spaces after the hashes, so a nested name
            // such as KivoUtils.ResManager.Asset stays whole. The closing bracket must follow the
            // kind directly, and only these three kinds open a member set.
            var head = Regex.Match(line, @"^## (\S+) \((class|static class|struct)\)");
            // The set is stored as soon as the heading is seen, before any member is read. A class
            // without members is therefore still present with an empty set, which the rows with an
            // empty array in Expected rely on. The same object stays in current, so later
            // additions reach the dictionary entry. Ordinal order makes the sequence independent
            // of the machine's culture.
            if (head.Success) { classes[head.Groups[1].Value] = current = new SortedSet<string>(StringComparer.Ordinal); continue; }
            // This must come after the class test, since class headings start with the same
            // characters. Closing the section here keeps the lines under an enumeration from being
            // counted as members of the class before it.
            if (line.StartsWith("## ", StringComparison.Ordinal)) { current = null; continue; }
            if (current == null) continue;
            // The first part of the pattern is greedy but cannot cross an opening bracket, so the
            // name is what follows the last dot or colon before the arguments. In "-
            // `KivoUtils.Matrix2D.New(x)`" that skips the dots of the path and captures New. Group
            // 2 matches only when a bracket follows the name directly, which marks a method. Group
            // 3 is the text after the closing backtick, where the kind of a field or property is
            // looked for.
            var m = Regex.Match(line, @"^- `[^`(]*[.:]([A-Za-z_][A-Za-z0-9_]*)(\()?[^`]*`(.*)$");
            // Prose, blank lines and bullets of another shape are passed over without an error. If
            // the layout of the member lines changed, the theory would report the listed members
            // as missing.
            if (!m.Success) continue;
            var name = m.Groups[1].Value;
            var rest = m.Groups[3].Value;
            // The order of these tests decides the kind. The bracket wins over any wording, so a
            // method whose description mentions a handler list is still "M". The handler list
            // comes before the read-write mark, so a line carrying both becomes "H". Whatever has
            // none of the three marks ends up as "R", including a member whose mark is worded
            // differently, and that shows up in the theory as a wrong kind rather than as a
            // missing name.
            current.Add(m.Groups[2].Success ? "M " + name
                : rest.Contains("handler list") ? "H " + name
                : rest.Contains("(read, write)") ? "RW " + name
                : "R " + name);
        }
        return classes;
    }

    /// <summary>
    /// Turns a space-separated list into tagged entries, so Each("M", "Init Get") gives "M Init"
    /// and "M Get". Removing empty entries lets doubled spaces pass, and makes a list that was left
    /// out add nothing.
    /// </summary>
    static IEnumerable<string> Each(string kind, string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => kind + " " + n);

    /// <summary>
    /// The position of an argument sets the kind: methods, then read-only, read-write and handler
    /// lists. Moving a name from one string to the next therefore changes what the test demands.
    /// Of("Init Get BackToPool", null, "Instance") gives "M BackToPool", "M Get", "M Init" and "RW
    /// Instance". The comparer is the one Bound uses, so both sides sort alike, and a name written
    /// twice in one list counts once.
    /// </summary>
    static SortedSet<string> Of(string? m = null, string? r = null, string? rw = null, string? h = null)
        => new(Each("M", m ?? "").Concat(Each("R", r ?? "")).Concat(Each("RW", rw ?? "")).Concat(Each("H", h ?? "")), StringComparer.Ordinal);

    // The classes that bind every public method of their own.
    static string AllMethods(Type t, params string[] except)
        => string.Join(" ", t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(x => !x.IsSpecialName && !except.Contains(x.Name)).Select(x => x.Name).Distinct());

    /// <summary>
    /// One row per class, holding its path as the reference spells it and its tagged members. An
    /// empty array is a demand too: the class must be bound and must have no members. Rows built
    /// with AllMethods read the names by reflection, leaving out inherited methods and property
    /// accessors and merging overloads. A new public method on such a class is thus expected to be
    /// bound at once, unless its name is passed as an exception. A name passed that way must not be
    /// bound, because the comparison is exact.
    /// </summary>
    public static TheoryData<string, string[]> Expected() => new()
    {
        { "AppConst", Of("SetConfig Is64bit getIosLocalPro getAndroidLocalPro", "appKey LuaTempDir ExtName AssetDir config wrapVersion resVersion isPrelaunch LuaBundleMode", "UpdateMode DebugMode").ToArray() },
        { "Util", Of("Int Float Long RandomInt Random Uid GUID GetTimeString Child Peer Enable md5 md5file HaveDirectory DeleteDirectory DeleteFile ClearChild ClearMemory GetRelativePath GetFileText RenderTextureToTexture2D WriteBytes SaveRenderTexture SaveTexture2D IsMobile IsAndroid IsIOS IsEditor AppContentPath Log LogWarning LogError CheckRuntimeFile CallMethod CheckEnvironment ClearAllEvents ClearEvents SendEventMap ConvertTableToDic SendCanShowInterstitialAd GetDefaultFont LoadTexture2D", "DataPath").ToArray() },
        { "SQLite", Of("Open CreateTable DeleteTable SetValue ContainKey Delete GetValue CloseDB", "Instance").ToArray() },
        { "GlobalManager", Of(null, "Instance", "frameRate multiTouchEnabled resumeShowAd", "onAppResume onInterstitialWillShow").ToArray() },
        { "ModuleManager", Of("EnterModule", "Instance").ToArray() },
        { "MCProgressBar", Of("Reset SetProgress", "BarType", "fillImage slider numText moveImage moveMin moveMax").ToArray() },
        { "AppUpdateAndDownloader", Of("IsInited IsAppIsInstalled InitGame InitSubApp UpdateGame DownloadSonApp CancelDownload DeleteApp DownloadAFile BGDDownloadSonApp BGDCancelDownload", "Instance", "updateStartedApp allowMultiThreadDownload", "OnProgress OnComplete OnFail OnNoUpdate").ToArray() },
        { "AssetBundleManager", Of("IsInited GetDependBundles LoadAssetBundleManifest LoadAsset GetAssetBundle DisposeAsset DisposeAll", "Instance", "disposeAssetsOnSceneLoad maxLoadingCount debug").ToArray() },
        { "AssetsRef", Of(null, null, "luaComps gameObjects textures materials sprites audioClips textAssets values uobjects").ToArray() },
        { "KivoUtils.ResManager", Of("IsInited LoadGroup LoadAsset GetAsset DisposeAsset RemoveAssetDontDispose RemoveFailedAsset ClearFailedAssets DisposeAll ReverseBytes LoadSpriteFromStreamingAsset LoadTexture2DFromStreamingAsset", "streamingAssetPath persistentDataPath temporaryCachePath Instance", "searchPath disposeAssetsOnSceneLoad priorityLoadEncrypted maxLoadingCount debug").ToArray() },
        { "KivoUtils.ResManager.Asset", Of("New CreateSprite Dispose", "pathName", "url type path sprites sprite texture audioClip text bytes meshType textureReadonly warpMode useSearchPath cached").ToArray() },
        { "KivoUtils.DynamicAsset", Of("Init LoadSprite CreateAsset RemoveSprite", "transparentSprite asset", "autoLoad textureReadonly _url replaceMatTexture material nameId restoreOnDisable prevTex onInited cacheAsset autoDisposeAsset url frameName").ToArray() },
        { "PoolManager", Of("Init Get BackToPool", null, "Instance").ToArray() },
        { "KivoUtils.AudioManager", Of("PlaySoundEffect StopSoundEffect PlayMusic StopMusicByGUID StopMusicByPath GetMusicByGUID GetMusicByPath PlayBgMusic StopBgMusic StopAll", "Instance BgmAudioSource", "loadPath searchPath volume bgMusicVolume").ToArray() },
        { "AudioController", Of("PlayOnce Play Stop StopAll", null, "Instance").ToArray() },
        { "LuaManager", Of("DoFile RequireFile DoLuaString CallFunction LuaGC Close", "Instance IsInited Lua").ToArray() },
        { "LuaBehaviour", Of("CallLuaFun CSCallLuaFun", null, "assetsRef useRequireLua luaPath").ToArray() },
        { "LuaComponent", Of("Get CallLuaFun CSCallLuaFun", "luaTable", "assetsRef useRequireLua luaPath").ToArray() },
        { "LuaUGUIComponent", Of("OnPointerUp OnPointerDown OnPointerEnter OnPointerExit OnPointerClick").ToArray() },
        { "LuaUGUIDragerComponent", Of("OnBeginDrag OnDrag OnEndDrag").ToArray() },
        { "LuaUGUIPointerAndDragerComponent", [] },
        { "LuaAnimatorComponent", [] },
        { "LuaCollision2DComponent", [] },
        { "LuaCollision3DComponent", [] },
        { "LuaRenderComponent", [] },
        { "PluginManager", Of("SetLanguage CanShowAdOnResume RateUs HasRated StartToCheckMicrophone StopCheckingMicrophone AddNetworkCheckCallBack AddUserDataCallBack ShowRewardAdOrShowCrossIfRewardNotReady ShowRewardAd ShowInterstitialRewardAd CheckScreenAdIsShowed CheckAdIsShowed RemoveAllAds RequestPermission QuitGame",
            "netAvailable isWifi Instance moreGame newsblastIsShow newsBlast isShowRate rateTool internalSDk adsPlugin sharePlugin analyticsPlugin permissiom",
            "supportLocalization autoShowBanner showBannerSceneIdx",
            "OnBlowFailed OnBlowing OnBlowSuccessfully OnRestoreUserSuccess OnRestoreUserFail OnAdsRewardAction OnInterstitialRewardAction OnPickImageFromAlbum OnPickTextureFromAlbum OnPermissionAction OnUpgradeAction OnAdsShowHandler OnAdsShowWithAdIdHandler OnAdsRemoveHandler OnAdsWillRemoveHandler OnAdsRewardHandler OnAdsShowTimeoutHandler OnImageSaveSuccessed OnImageSaveFailed OnShareDidSuccessed OnShareDidFailed").ToArray() },
        { "AdsManagerScript", Of("SetGameObjectName ShowAd ShowAdWithInfo RemoveAd SetPosition GetBannerSize VexaIsReady CanShowAdOnResume StartAdsRequests StopAdsRequests NotifyToPreloadAds IsBannerShowing").ToArray() },
        { "AnalyticsSDKScript", Of(AllMethods(typeof(AnalyticsSDKScript), "SendEventFromLua")).ToArray() },
        { "InternalSDKManagerScript", Of(AllMethods(typeof(InternalSDKManagerScript), "RecordCustomException")).ToArray() },
        { "NewsBlastScript", Of(AllMethods(typeof(NewsBlastScript))).ToArray() },
        { "RateToolScript", Of(AllMethods(typeof(RateToolScript))).ToArray() },
        { "ShareControllerScript", Of(AllMethods(typeof(ShareControllerScript))).ToArray() },
        { "RuntimePermissionScript", Of("getInstance setGameObjectName requestRuntimePermissions").ToArray() },
        { "KivoUGUI.UGUIDrag", Of("SetDefaultPosition SetDefaultRotation SetDefaultScale SetDefaultIndex OnPointerDown OnPointerUp OnBeginDrag OnEndDrag OnDrag BackPosition",
            "prevParent isDragging orginToTriggerOffset",
            "dragTarget rayCastCamera rayCastMask raycastDepth isDragOriginPoint dragOffset dragOffsetZ dragChangeScale dragChangeRotate dragingParentNode dragingParent dragOnPointerDown triggerPos triggerType triggerRadius triggerRange sendHoverEvent onHoverMethodName onHoverOutMethodName onDropMethodName releaseAutoBack backEffect backDuring tweenEase backKeepTop canDrag dragTargetWorldPos",
            "OnPrevBeginDragAction OnBeginDragAction OnDragAction OnDragTargetMoveAction OnEndDragAction OnPrevEndDragAction OnTweenStartAction OnTweenOverAction DragValidCheckEvent OnHoverColliderAction OnDropColliderAction OnHoverColliderOutAction").ToArray() },
        { "KivoUtils.InputUtil", Of("CheckMouseOnUI IsPointerOverGameObject", null, "isOnUI").ToArray() },
        { "EventTriggerListener", Of("Get OnPointerClick OnPointerDown OnPointerEnter OnPointerExit OnPointerUp OnDrag", null, null, "OnClick OnDown OnEnter OnExit OnUp OnDragging").ToArray() },
        { "PageView", Of("ShowPage PageIsLoop Rebuild Init OnBeginDrag OnDrag OnEndDrag OnPointerUp OnScroll HasNextPage HasPrevPage NextPage PrevPage GotoPage OnPointerExit",
            "totalPage currentPage",
            "nextPageDuring nextPageDistance nextPageDelta pageIndicator pageDamp dragEnableOutSide autoInit isLoop",
            "onScrollOver onPageChange onBeginDragAction onDragAction onEndDragAction").ToArray() },
        { "PageIndicator", Of("Build ShowPage", "iPage", "defaultState selectedState interactive space color material").ToArray() },
        { "LoopScrollView", Of("Rebuild OnPointerUp OnDrag UpdateLoop").ToArray() },
        { "CenterView", Of("ShowPage PageIsLoop Rebuild Init OnBeginDrag OnDrag OnEndDrag OnPointerUp HasNextPage HasPrevPage NextPage PrevPage GotoPage FindItemByIndex",
            "totalPage currentPage CenterItem",
            "pageIndicator pageDamp maxScale minScale clickItemToCenter autoInit",
            "onScrollOver onPageChange onSelect onBeginDragAction onDragAction onEndDragAction").ToArray() },
        { "CenterViewItem", Of("OnPointerClick CompareTo", null, "clickToCenter").ToArray() },
        // Bound beyond their own Parts so a Lua game can hear them: their settings and handler lists.
        { "KivoSprite.SpriteLayerInputManager", Of(null, null, "isCheckOnUGUI layerMask raycastCamera messageReceiver clickDelta clickMoveValid clickNoneMoveValid", "OnClick OnUp OnDown OnClickNone OnMove").ToArray() },
        { "KivoSprite.SpriteLayerInputManager.TouchEvent", Of(null, "pressPosition position detal pressObject pointerOnObject").ToArray() },
        { "KivoSprite.SpriteTouch", Of(null, null, "layerMask checkOnUGUI supportMultiTouch", "onClick onDown onUp").ToArray() },
        { "AppearAnim", Of("Appear Disappear", null, "initAppear direction moveDistance appearTime disappearTime").ToArray() },
        { "KivoUtils.MathUtil", Of("Intersect FlipNegative").ToArray() },
        { "KivoUtils.Matrix2D", Of("New Rotate Scale Translate Identity", null, "a b c d tx ty").ToArray() },
        { "MessengerBehaviour", Of("AddListener RemoveListener RemoveAllListeners DispatchEvent HasEventListener").ToArray() },
        { "KivoUGUI.UIMask", Of(null, null, "maskSize maskMaterials").ToArray() },
        { "RoundedImage", Of("Rebuild UpdateMesh", "mainTexture", "RoundEdges enableLeftTop enableRightTop enableLeftBottom enableRightBottom CornerVertexCount CreateUV texture Size").ToArray() },
        { "ExtendImage", Of("SetNativeSize", null, "extend").ToArray() },
        { "Gradient", Of("SetColors ModifyMesh", null, "isTopToBottom").ToArray() },
        { "UIPolygon", Of("IsRaycastLocationValid").ToArray() },
        // Bound beyond its Part so the Lua home can put the button on its page.
        { "MoreGameButton", Of("ShowMoreGameBtn").ToArray() },
        { "KivoParticle2D.Particle2DConfig", Of("New", null, "sprite texture emitterType maxParticles emitterXVariance emitterYVariance defaultDuration isLooop lifespan lifespanVariance startSize startSizeVariance endSize endSizeVariance emitAngle emitAngleVariance startRotation startRotationVariance enableEndRotation endRotation endRotationVariance speed speedVariance gravityX gravityY radialAcceleration radialAccelerationVariance tangentialAcceleration tangentialAccelerationVariance maxRadius maxRadiusVariance minRadius minRadiusVariance rotatePerSecond rotatePerSecondVariance startColor startColorVariance endColor endColorVariance enableLifeColor lifeColors").ToArray() },
        { "KivoParticle2D.Particle2D", [] },
        { "KivoParticle2D.Particle2DSystem", Of("Play Stop UpdateParticles ResetParticle", "mainTexture meshFilter meshRenderer Emitter", "color speedScale playOnAwake delayPlay prewarm autoRemove simulationSpace effectConfig configValues material sortingLayerName sortingOrder").ToArray() },
        { "KivoParticle2D.Particle2DUGUI", Of("Play Stop Rebuild UpdateParticles ResetParticle", "Emitter mainTexture", "speedScale playOnAwake delayPlay prewarm autoRemove simulationSpace rectTransAutosize effectConfig configValues").ToArray() },
        { "JoystickController", Of(null, "IsDragging Coordinates MoveValue", "handle autoReturnSpeed radius pressedColor pressedScale", "OnStartJoystickMovement OnJoystickMovement OnEndJoystickMovement").ToArray() },
        { "KivoPainter.RenderTexturePainter", Of("Init ClickDraw Drawing EndDraw ResetCanvas ClearCanvas ShowScribbleComplete CreateMat Dispose", "renderTexture isInited penMat canvasMat",
            "useSourceTexSize paintType useVectorGraphic penTex brushScale drawLerpDamp paintColorful colorChangeRate isAutoInit isAutoDestroy isShowSource sortingLayerName sortingOrder isErase penColor canvasColor canvasAlpha sourceTexture maskTexture canvasWidth canvasHeight paintShader scribbleShader").ToArray() },
        { "KivoPainterV2.Painter", Of("Init ShowTexture Drawing ClickDraw DrawRT2OtherRT EndDraw ResetCanvas ClearCanvas ShowScribbleComplete", "renderTexWidth renderTexHeight isInited",
            "paintType useVectorGraphic brushScale drawLerpDamp paintColorful colorChangeRate isAutoInit isAutoDestroy isShowSource penMat canvasMat canvasMat2 sourceTex renderTexture renderTexture2 penColor isErase").ToArray() },
        { "KivoPainterV2.ResizePainterQuad", [] },
        { "KivoPainter.PaintCompleteChecker", Of("SetDataByTexture Reset ClickDraw CheckPosValid Drawing EndDraw", "painter Progress", "checkData canResetData").ToArray() },
        { "KivoPainterV2.PainterProgressChecker", Of("SetDataByTexture Reset ClickDraw CheckPosValid Drawing EndDraw", "painter Progress", "checkData canResetData").ToArray() },
        { "PaintCompleteChecker3DEx", Of("Init SetDataByTexture Reset ClickDraw Drawing EndDraw", "Progress", "_tex checkData canResetData _brushSize _autoInit").ToArray() },
        { "KivoPainter.ScribbleCheckData", Of(null, null, "gridSize checkPoints").ToArray() },
        { "KivoPainterV2.PainterCheckData", Of(null, null, "twoDOrThreeD gridSize checkPoints").ToArray() },
        { "KivoPainter.Paint3D", Of("Init ShowTexture Drawing Drawing2 ClickDraw DrawRT2OtherRT EndDraw ResetCanvas ClearCanvas", "isInited",
            "paintType useVectorGraphic brushScale drawLerpDamp paintColorful colorChangeRate isAutoInit isAutoDestroy isShowSource penMat canvasMat canvasMat2 sourceTex penColor renderTexture renderTexture2 isErase").ToArray() },
        { "Paint3DEx", Of("Init ShowTexture Drawing Drawing2 ClickDraw DrawRT2OtherRT EndDraw ResetCanvas ClearCanvas ShowScribbleComplete", "isInited",
            "paintType useVectorGraphic brushScale drawLerpDamp paintColorful colorChangeRate isAutoInit isAutoDestroy isShowSource penMat canvasMat canvasMat2 sourceTex renderTexture renderTexture2 isErase").ToArray() },
        { "ShatterTool", Of("GetLeftObject Start SetCutZoneCount Shatter Split OnDrawGizmos", "IsFirstGeneration IsLastGeneration Center",
            "forBend FollowParent Generation GenerationLimit Cuts FastHullCutZoneCount FillCut SendPreSplitMessage SendPostSplitMessage InternalHullType testCutEdges splitTestCutEdges testGizmosCut1Points testGizmosCut5Points").ToArray() },
        { "UvMapper", Of("Map Map2 Map3").ToArray() },
        { "TargetUvMapper", Of(null, null, "targetStart targetSize square centerMeshOrigo").ToArray() },
        { "SplitHelper", Of("ResetSplitHandler PreSplit PostSplit Split StartSplit RandomShatter", null, "_shatterPlaneContainer").ToArray() },
        { "SlimeDeformerInput", Of(null, null, "pressRadius pressForce dragRadius dragForce dragThreshold camera rayCastMask",
            "OnBeginInputAction OnInputAction OnEndInputAction OnHoverAction OnHoverOutAction").ToArray() },
    };

    /// <summary>
    /// Runs once per row of Expected, so a failure points at a single class. Extra members fail as
    /// well as missing ones, and so does a changed kind: if Instance of PoolManager became
    /// read-only, the parsed "R Instance" would no longer match "RW Instance".
    /// </summary>
    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_class_binds_exactly_its_listed_members(string path, string[] expected)
    {
        var bound = Bound();
        // Checked before the lookup, so that an unbound class fails with its path in the message
        // instead of with a missing key exception from the dictionary.
        Assert.True(bound.ContainsKey(path), path + " is not bound");
        // The two sides are compared element by element, so both need the same order. The parsed
        // set is already in ordinal order; sorting the row here means that an array written by
        // hand in Expected need not be.
        Assert.Equal(expected.OrderBy(x => x, StringComparer.Ordinal), bound[path]);
    }

    /// <summary>
    /// Covers the direction the theory cannot see. The theory visits only listed paths, so a class
    /// that is newly bound but has no row would pass there and is caught here.
    /// </summary>
    [Fact]
    public void No_other_hub_class_is_bound()
    {
        // The first column of a row is the class path, spelled like the keys that Bound returns,
        // so the two can be compared directly.
        var listed = Expected().Select(row => (string)row[0]).ToHashSet();
        // Comparing the leftover names with an empty array, rather than asserting a flag, makes a
        // failure print the classes that need a row.
        Assert.Equal([], Bound().Keys.Where(k => !listed.Contains(k)).ToArray());
    }

    /// <summary>
    /// Only the names of the enumerations are checked, not their values. They are read straight
    /// from the reference because Bound drops these sections.
    /// </summary>
    [Fact]
    public void The_enumerations_of_the_surface_are_bound_and_no_others()
    {
        // The multiline option lets the caret match at the start of each line; without it only a
        // heading at the very start of the text could match. The bracket is left open in the
        // pattern, so more text may follow the word enum.
        var enums = Regex.Matches(LuaBindings_Hub.ApiReference, @"^## (\S+) \(enum", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal);
        // The comparison goes by position, so a new name must be put at its ordinal place. For
        // example, KivoPainter.PaintType comes before KivoPainterV2.PaintType because a dot sorts
        // before a capital letter.
        Assert.Equal(new[] { "AdType", "AppearAnim.AppearDirection", "BannerAdPosition", "HullType", "KivoPainter.PaintType", "KivoPainterV2.PaintType", "KivoParticle2D.Particle2D.EmitterType", "KivoUGUI.UGUIDrag.DragBackEffect", "KivoUGUI.UGUIDrag.TriggerType", "KivoUtils.LoadPath", "KivoUtils.ResManager.AssetPath", "KivoUtils.ResManager.AssetType", "PERMISSION" }, enums);
    }
}
