-- How the hub's screens fit the window, and the home's small behaviours: panels that slide in,
-- popup messages, an idle hint and the more-games button.
local V = VexaEngine

local Layout = {}

-- The home needs this much page height in portrait; a shorter window shrinks the page to keep it.
Layout.minHomeHeight = 1180
Layout.slideSeconds = 0.6

-- The height in screen pixels of the banner ad while one shows at the bottom; 0 otherwise.
function Layout.bannerHeight()
  local pm = PluginManager.Instance
  if not pm:CheckAdIsShowed(AdType.AdTypeBannerAds) then return 0 end
  return math.max(0, pm.adsPlugin:GetBannerSize().y)
end

-- Sizes and places a screen's page for the window as it is now, above the banner.
-- A sub app's page is always 720 x 1280 units, scaled to fit (the sub app contract). The home's page
-- is 720 units wide in portrait and 1280 in landscape, and as tall as the window leaves room for,
-- so nothing is lost and no band is left empty; its top is the window's top.
-- Returns the layout: landscape or not, the page's size in units, and its scale.
function Layout.Fit(page, kind)
  local W, H = V.Screen.Width, V.Screen.Height
  local band = Layout.bannerHeight()
  local usable = math.max(1, H - band)
  local landscape = kind == "home" and W > H
  local s, w, h
  if kind == "home" then
    if landscape then s = math.min(W / 1280, usable / 720)
    else s = math.min(W / 720, usable / Layout.minHomeHeight) end
    w, h = W / s, usable / s
  else
    s = math.min(W / 720, usable / 1280)
    w, h = 720, 1280
  end
  local r = page.Transform
  r.AnchorMin = Vector2.New(0.5, 1)
  r.AnchorMax = Vector2.New(0.5, 1)
  r.Pivot = Vector2.New(0.5, 0.5)
  r.SizeDelta = Vector2.New(w, h)
  r.LocalScale = Vector3.New(s, s, 1)
  -- The home hangs from the window's top; a sub app's page is centred in the room above the banner.
  local top = kind == "home" and 0 or (usable - h * s) / 2
  r.AnchoredPosition = Vector2.New(0, -top - h * s / 2)
  Layout.fitted = { page = page, kind = kind, W = W, H = H, band = band }
  return { landscape = landscape, width = w, height = h, scale = s }
end

-- Where the home's parts go on a page of that layout (page units from the page's top centre).
-- Portrait: one column, as a phone holds it. Landscape: the title and the featured strip above two
-- columns of cards.
function Layout.Home(L, perPageCap)
  local g = {}
  if L.landscape then
    g.titleY, g.featuredY, g.listTop, g.cols, g.colX = -70, -190, -290, 2, { -320, 320 }
    g.listWidth, g.featuredWidth = 1280, 1280
  else
    g.titleY, g.featuredY, g.listTop, g.cols, g.colX = -110, -265, -345, 1, { 0 }
    g.listWidth, g.featuredWidth = 720, 720
  end
  local dotsRoom = 70
  local rows = math.max(1, math.floor((L.height + g.listTop - dotsRoom) / 170))
  g.perPage = math.max(1, math.min(perPageCap, rows * g.cols))
  g.listHeight = math.ceil(g.perPage / g.cols) * 170
  -- A page taller than the design (a long phone) spreads its parts down a little instead of
  -- leaving all the room at the bottom.
  local design = L.landscape and 720 or 1280
  local shift = math.max(0, L.height - design) * 0.4
  g.titleY, g.featuredY, g.listTop = g.titleY - shift * 0.5, g.featuredY - shift * 0.75, g.listTop - shift
  g.dotsY = g.listTop - g.listHeight - 40
  return g
end

-- The place of the i-th card (from 1) of a list or a page, from its top: x and y of its centre.
function Layout.CardAt(g, i, top)
  local k = i - 1
  local col = k % g.cols
  local row = math.floor(k / g.cols)
  return g.colX[col + 1], top - 85 - row * 170
end

-- Fits the page again when the window or the banner changes (the home's arrangement stays as it
-- was built; the next build of the home arranges it for the new shape).
function Layout.Watch()
  local f = Layout.fitted
  if not f or not f.page or f.page.IsDestroyed then return end
  if f.W ~= V.Screen.Width or f.H ~= V.Screen.Height or f.band ~= Layout.bannerHeight() then
    Layout.Fit(f.page, f.kind)
    print("home: fitted the page to " .. V.Screen.Width .. "x" .. V.Screen.Height .. " with a banner of " .. Layout.fitted.band)
  end
end

function Layout.StartWatching()
  if Layout.watching then return end
  Layout.watching = true
  UpdateBeat:Add(Layout.Watch)
end

-- Slides an object into its laid-out place from `distance` units away (the side `direction` names
-- the way it moves: "Up" comes from below), then calls done.
function Layout.SlideIn(o, direction, distance, done)
  o:SetActive(false)
  local anim = o:AddComponent("AppearAnim")
  anim.direction = direction
  anim.moveDistance = distance
  anim.appearTime = Layout.slideSeconds
  o:SetActive(true) -- created hidden at its starting place
  anim:Appear(true, done)
  return anim
end

-- A message that fades in over the page, stays a moment and fades out. The text's outline fades
-- with it: the popup's animator switches the outline fading on while it fades (TextEx), and hides
-- the popup when it has faded out.
function Layout.Popup(page, text, ui)
  if not page or page.IsDestroyed then return end
  local old = page.Transform:Find("Popup")
  if old then V.SceneObject.Destroy(old.SceneObject) end
  local popup = ui.node("Popup", page)
  ui.place(popup, Vector2.New(0.5, 0), Vector2.New(560, 96), Vector2.New(0, 200))
  local group = popup:AddComponent("CanvasGroup")
  group.Alpha = 0
  group.BlocksRaycasts = false
  local card = popup:AddComponent("RoundedImage")
  card.Size = Vector2.New(-1, -1)
  card.RoundEdges = 0.3
  card.Color = Color.New(0.24, 0.27, 0.45, 0.96)
  card.RaycastTarget = false
  local label = ui.label(popup, "Text", text, 30, ui.colors.white)
  label.SceneObject:AddComponent("Outline")
  label.SceneObject:AddComponent("TextEx")
  popup:AddComponent("MCAnimator") -- after the text: it gathers the texts below it when created
  popup:SendNamedMessage("PopupStart")
  print("home: popup " .. text)
  FrameTasks.Start(function()
    V.UITweens.FadeTo(group, 1, 0.25)
    FrameTasks.WaitSeconds(0.25)
    if popup.IsDestroyed then return end
    popup:SendNamedMessage("PopupFinish")
    FrameTasks.WaitSeconds(1.8)
    if popup.IsDestroyed then return end
    popup:SendNamedMessage("PopupCloseStart")
    V.UITweens.FadeTo(group, 0, 0.4)
    FrameTasks.WaitSeconds(0.4)
    if popup.IsDestroyed then return end
    popup:SendNamedMessage("PopupCloseFinish")
  end)
  return popup
end

-- A tap hint beside a place of the page: its pictures show once nobody has touched the screen
-- for a few seconds, and hide at the next touch.
function Layout.IdleHint(page, x, y, ring, ui)
  if not ring then return end
  local hint = ui.node("Hint", page)
  hint:SetActive(false)
  ui.place(hint, Vector2.New(0.5, 1), Vector2.New(64, 64), Vector2.New(x, y))
  local img = hint:AddComponent("Image")
  img:SetSprite(ring)
  img.Color = ui.colors.accent
  img.RaycastTarget = false
  img.Enabled = false
  hint:AddComponent("TipsController")
  hint:SetActive(true)
  return hint
end

-- The more-games button, from the built-in resources, in the page's top right corner.
function Layout.MoreGames(page, L)
  local button = MoreGameButton.ShowMoreGameBtn()
  if not button then return end
  local r = button.Transform
  r:SetParent(page.Transform, false)
  r.AnchorMin = Vector2.New(1, 1)
  r.AnchorMax = Vector2.New(1, 1)
  r.AnchoredPosition = L.landscape and Vector2.New(-90, -60) or Vector2.New(-80, -95)
  r.LocalScale = Vector3.New(0.6, 0.6, 1)
  return button
end

return Layout
