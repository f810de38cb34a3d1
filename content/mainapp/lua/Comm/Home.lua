-- The hub's home screen: the sub apps as a list, each opened on a screen of its own with a way back.
local V = VexaEngine
local Layout = require("Comm/HomeLayout")

Home = Home or {}

-- The sub apps the hub offers; "module" is the sub app's entry script.
Home.apps = {
  { name = "puzzle", title = "Puzzle", blurb = "Slide the colours into place", module = "Puzzle/Game", version = 1 },
  { name = "catch", title = "Catch", blurb = "Catch the falling drops", module = "Catch/Game", version = 1 },
  { name = "sorting", title = "Sort & Stick", blurb = "Pictures into baskets, stickers on the meadow", module = "Sorting/Game", version = 1 },
  { name = "roam", title = "Roam", blurb = "Steer the hero round the garden with the stick", module = "Roam/Game", version = 1 },
  { name = "colouring", title = "Colour Me In", blurb = "Pens, a rainbow and an eraser for a fish", module = "Colouring/Game", version = 1 },
  { name = "scratch", title = "Scratch & Win", blurb = "Scratch the silver off to find the prize", module = "Scratch/Game", version = 1 },
  { name = "pottery", title = "Paint the Pot", blurb = "Colour a pot as it turns", module = "Pottery/Game", version = 1 },
}

-- Cards per page of the game list; more games than this are paged, with dots below.
Home.perPage = 5

local BG = Color.New(0.09, 0.10, 0.18, 1)
local CARD = Color.New(0.16, 0.18, 0.30, 1)
local ACCENT = Color.New(0.94, 0.69, 0.19, 1)
local WHITE = Color.New(1, 1, 1, 1)

local function node(name, parent)
  local o = V.SceneObject.New(name)
  o:AddComponent("UIRect")
  if parent then o.Transform:SetParent(parent.Transform, false) end
  return o
end

local function place(o, anchor, size, offset)
  local r = o.Transform
  r.AnchorMin = anchor
  r.AnchorMax = anchor
  r.SizeDelta = size
  r.AnchoredPosition = offset or Vector2.New(0, 0)
end

local function fill(o)
  local r = o.Transform
  r.AnchorMin = Vector2.New(0, 0)
  r.AnchorMax = Vector2.New(1, 1)
  r.SizeDelta = Vector2.New(0, 0)
end

local function label(parent, name, text, size, color)
  local o = node(name, parent)
  fill(o)
  local t = o:AddComponent("Text")
  t.Value = text
  t.FontSize = size
  t.Alignment = "MiddleCenter"
  t.Color = color or WHITE
  t.RaycastTarget = false
  return t
end

-- The button's own image takes the press tints; the coloured face on it stays as it is.
local function button(parent, name, text, anchor, size, offset, color, onClick)
  local o = node(name, parent)
  place(o, anchor, size, offset)
  o:AddComponent("Image")
  local b = o:AddComponent("Button")
  b.OnClick:Add(onClick)
  local face = node("Face", o)
  fill(face)
  local img = face:AddComponent("Image")
  img.Color = color
  img.RaycastTarget = false
  label(o, "Label", text, 30, Color.New(0.10, 0.10, 0.18, 1))
  return b
end

-- A plain coloured rectangle.
local function box(parent, name, color, anchor, size, offset)
  local o = node(name, parent)
  if anchor then place(o, anchor, size, offset) else fill(o) end
  local img = o:AddComponent("Image")
  img.Color = color
  img.RaycastTarget = false
  return img
end

-- Screen pixels (origin bottom left, as Input.MousePosition gives them) to a point on the page,
-- in the page's own 720 x 1280 units with (0, 0) at its centre; the second result tells whether
-- the point lies on the page.
local function screenToPage(page, screen)
  local _, p = V.UIScreenPoints.ScreenPointToLocalPointInRect(page.Transform, screen, nil)
  return p, V.UIScreenPoints.RectContainsScreenPoint(page.Transform, screen, nil)
end

-- Screen pixels to the world point under them, on the plane z = 0 that sprites sit on.
local function screenToWorld(screen)
  local w = V.Camera.Main:ScreenToWorld(Vector3.New(screen.x, screen.y, 10))
  return Vector3.New(w.x, w.y, 0)
end

-- What a sub app may use to draw on the page it is given (docs/authoring.md describes each).
Home.ui = {
  node = node, place = place, fill = fill, label = label, button = button, box = box,
  screenToPage = screenToPage, screenToWorld = screenToWorld,
  colors = { background = BG, card = CARD, accent = ACCENT, white = WHITE },
}

-- The page the launch (or the loading page) left up: its canvas stops drawing; its objects,
-- the Lua host among them, stay as they are.
local function hidePreviousPage()
  for _, name in ipairs({ "Launch", "[MainAppLoading]" }) do
    local page = V.SceneObject.Find(name)
    local canvas = page and page:GetComponent("Canvas")
    if canvas then canvas.Enabled = false end
  end
end

-- The page the launch or the loading page handed over from; none when the host started before them.
local function handedOver()
  return V.SceneObject.Find("Launch") ~= nil or V.SceneObject.Find("[MainAppLoading]") ~= nil
end

-- A full-screen canvas with a page that fits the window above the banner (Comm/HomeLayout.lua): a
-- sub app's page is 720 x 1280 units, the home's follows the window's shape. An opaque screen paints
-- its own background; otherwise the camera's clear colour is the background, and sprites in the
-- world show between it and the page. Returns the root, the page and the page's layout.
local function screen(name, opaque, kind)
  local old = V.SceneObject.Find(name)
  if old then V.SceneObject.Destroy(old) end
  local root = node(name)
  root:AddComponent("Canvas")
  local camera = V.Camera.Main
  if camera then camera.BackgroundColor = BG end
  if opaque then
    local bg = node("Background", root)
    fill(bg)
    bg:AddComponent("Image").Color = BG
  end
  local page = node("Page", root)
  local L = Layout.Fit(page, kind or "subapp")
  Layout.StartWatching()
  return root, page, L
end

-- The sub app list travels with the main app's raw files (mainappraw/apps.json), which each launch
-- brings up to date from the content server; the table above is the fall-back when it is missing.
function Home.LoadList()
  local dir = string.gsub(KivoUtils.ResManager.persistentDataPath, "^file://", "")
  local ok, text = pcall(Util.GetFileText, dir .. "mainappraw/apps.json")
  if not ok or not text or text == "" then return Home.apps end
  local decoded, list = pcall(require("cjson").decode, text)
  if not decoded or type(list) ~= "table" or not list[1] then
    print("home: apps.json unreadable, using the built-in list")
    return Home.apps
  end
  return list
end

-- One sub app's card: its name, blurb and state, with Install, or Open and Delete.
local function card(parent, app, x, y, pageNumber)
  local c = node("App_" .. app.name, parent)
  place(c, Vector2.New(0.5, 1), Vector2.New(620, 150), Vector2.New(x, y))
  c:AddComponent("Image").Color = CARD
  local name = node("Name", c)
  place(name, Vector2.New(0, 0.5), Vector2.New(300, 60), Vector2.New(170, 22))
  label(name, "Text", app.title, 40, WHITE)
  local blurb = node("Blurb", c)
  place(blurb, Vector2.New(0, 0.5), Vector2.New(300, 40), Vector2.New(170, -22))
  label(blurb, "Text", app.blurb, 20, Color.New(0.75, 0.75, 0.85, 1))
  local status = node("Status", c)
  place(status, Vector2.New(0, 0), Vector2.New(300, 30), Vector2.New(170, 22))
  local statusText = label(status, "Text", "", 20, Color.New(0.6, 0.9, 0.6, 1))
  Home.cards[app.name] = { app = app, status = statusText, page = pageNumber }
  local updater = AppUpdateAndDownloader.Instance
  if updater:IsAppIsInstalled(app.name) then
    statusText.Value = "Installed"
    button(c, "Open", "Open", Vector2.New(1, 0.5), Vector2.New(170, 80), Vector2.New(-105, 0), ACCENT, function()
      Home.UpdateThenOpen(app, statusText)
    end)
    button(c, "Delete", "Delete", Vector2.New(1, 0.5), Vector2.New(100, 60), Vector2.New(-250, 0), Color.New(0.75, 0.3, 0.3, 1), function()
      print("home: delete " .. app.name)
      updater:DeleteApp(app.name)
      Home.Show()
      Home.Popup((app.title or app.name) .. " deleted")
    end)
  else
    statusText.Value = "Not installed"
    button(c, "Install", "Install", Vector2.New(1, 0.5), Vector2.New(170, 80), Vector2.New(-105, 0), ACCENT, function()
      Home.Install(app, statusText)
    end)
  end
end

-- A view that takes the pointer (an invisible image) and shows only what lies inside it.
local function clippedView(o)
  o:AddComponent("Image").Color = Color.New(0, 0, 0, 0)
  o:AddComponent("RectMask")
end

-- The game list as pages of cards that a swipe turns, with a dot per page (a click on a dot shows
-- its page). Returns the pages, as wide as the list and as tall as its rows of cards, their tops
-- where the single list's top is.
local function pagedList(parent, count, comm, g)
  local view = node("Games", parent)
  view:SetActive(false)
  local r = view.Transform
  local w, h = g.listWidth, g.listHeight
  place(view, Vector2.New(0.5, 1), Vector2.New(w, h), Vector2.New(0, g.listTop))
  r.Pivot = Vector2.New(0.5, 1)
  r.AnchoredPosition = Vector2.New(0, g.listTop)
  clippedView(view)
  local content = node("Content", view)
  place(content, Vector2.New(0, 0.5), Vector2.New(w * count, h))
  local pages = {}
  for i = 1, count do
    local p = node("Page" .. i, content)
    place(p, Vector2.New(0, 0.5), Vector2.New(w, h))
    p.Transform.Pivot = Vector2.New(0, 0.5)
    p.Transform.AnchoredPosition = Vector2.New(w * (i - 1), 0)
    pages[i] = p
  end
  local games = view:AddComponent("PageView")
  games.Content = content.Transform
  games.Vertical = false
  games.autoInit = false
  local off = comm and comm:LoadSprite("dot.png")
  local on = comm and comm:LoadSprite("dot_on.png")
  if off and on then
    local dots = node("Dots", parent)
    place(dots, Vector2.New(0.5, 1), Vector2.New(400, 30), Vector2.New(0, g.dotsY))
    local indicator = dots:AddComponent("PageIndicator")
    indicator.defaultState = off
    indicator.selectedState = on
    indicator.space = 18
    games.pageIndicator = indicator
  else
    print("home: no dot pictures in the common bundle, the pages have no dots")
  end
  games.onPageChange = function()
    Home.gamesPage = games.currentPage
    print("home: page " .. (games.currentPage + 1) .. " of " .. (games.totalPage + 1))
  end
  view:SetActive(true)
  Home.games = games
  return pages
end

-- The blurb of a featured tile: what the game is, and a link that plays or gets it.
local function featuredText(app)
  local installed = AppUpdateAndDownloader.Instance:IsAppIsInstalled(app.name)
  return app.blurb .. "  <a href=app:" .. app.name .. "><color=#F0B030>" .. (installed and "Play" or "Get it") .. "</color></a>"
end

-- A strip of the games as tiles that a swipe or a tap brings to the centre, the centre one largest;
-- a tap on the centre tile, or on its link, plays or gets that game.
local function featured(parent, comm, g)
  local template = comm and comm:LoadAsset("HomeTile.template.json")
  if not template then
    print("home: no tile template in the common bundle, no featured strip")
    return
  end
  local strip = node("Featured", parent)
  strip:SetActive(false)
  place(strip, Vector2.New(0.5, 1), Vector2.New(g.featuredWidth, 150), Vector2.New(0, g.featuredY))
  clippedView(strip)
  local content = node("Content", strip)
  place(content, Vector2.New(0.5, 0.5), Vector2.New(380 * #Home.apps, 140))
  for i, app in ipairs(Home.apps) do
    local tile = template:Instantiate(content.Transform)
    tile.Name = "Tile_" .. app.name
    tile.Transform.AnchoredPosition = Vector2.New(380 * (i - 1), 0)
    tile.Transform:Find("Title").SceneObject:GetComponent("Text").Value = app.title
    tile.Transform:Find("Blurb").SceneObject:GetComponent("LinkImageText").Value = featuredText(app)
  end
  local carousel = strip:AddComponent("CenterView")
  carousel.Content = content.Transform
  carousel.Vertical = false
  carousel.MovementType = "Unrestricted"
  carousel.autoInit = false
  carousel.clickItemToCenter = true
  carousel.maxScale = 1 / math.sin(1)
  carousel.minScale = 0.5
  carousel.onPageChange = function()
    Home.featuredPage = carousel.currentPage
    print("home: featured " .. Home.apps[carousel.currentPage + 1].name)
  end
  carousel.onSelect = function() Home.FollowLink("app:" .. Home.apps[carousel.currentPage + 1].name) end
  strip:SetActive(true)
  carousel:Init()
  if Home.featuredPage and Home.featuredPage <= carousel.totalPage then carousel:GotoPage(Home.featuredPage, false) end
  Home.featured = carousel
end

-- The home: the title, the more-games button, the featured strip and the games, arranged for the
-- window's shape. The first time this Lua machine shows it (after the launch, and after each way
-- back from a sub app) its parts slide in; "home: showing" is printed once they are in place.
function Home.Show()
  if not handedOver() then return end
  Home.apps = Home.LoadList()
  hidePreviousPage()
  local root, page, L = screen("HomeScreen", true, "home")
  Home.root, Home.page = root, page
  Home.cards, Home.games, Home.featured = {}, nil, nil
  local g = Layout.Home(L, Home.perPage)
  Home.layout = g
  local title = node("Title", page)
  place(title, Vector2.New(0.5, 1), Vector2.New(600, 120), Vector2.New(0, g.titleY))
  label(title, "Text", "Vexa", 64, ACCENT)
  Layout.MoreGames(page, L)
  local comm = AssetBundleManager.Instance:GetAssetBundle("mainapp/mainapp_comm.vexa3d")
  featured(page, comm, g)
  local perPage = g.perPage
  local moving = {}
  if #Home.apps <= perPage then
    for i, app in ipairs(Home.apps) do
      local x, y = Layout.CardAt(g, i, g.listTop)
      card(page, app, x, y, 1)
      moving[#moving + 1] = page.Transform:Find("App_" .. app.name).SceneObject
    end
  else
    local pages = pagedList(page, math.ceil(#Home.apps / perPage), comm, g)
    for i, app in ipairs(Home.apps) do
      local n = math.floor((i - 1) / perPage) + 1
      local x, y = Layout.CardAt(g, (i - 1) % perPage + 1, 0)
      card(pages[n], app, x, y, n)
    end
    Home.games:Init()
    if Home.gamesPage and Home.gamesPage <= Home.games.totalPage then Home.games:GotoPage(Home.gamesPage, false) end
    moving[1] = page.Transform:Find("Games").SceneObject
  end
  local x, y = Layout.CardAt(g, 1, g.listTop)
  Layout.IdleHint(page, x + 205, y - 78, comm and comm:LoadSprite("hint.png"), Home.ui)
  local shown = "home: showing " .. #Home.apps .. " sub app(s)"
  Home.ready = false
  local function ready()
    Home.ready = true
    print(shown)
  end
  if Home.slid or #moving == 0 then ready() return end
  Home.slid = true
  local strip = page.Transform:Find("Featured")
  if strip then moving[#moving + 1] = strip.SceneObject end
  local left = #moving
  local function arrived()
    left = left - 1
    if left == 0 then ready() end
  end
  for _, o in ipairs(moving) do
    if o.Name == "Featured" then Layout.SlideIn(o, "Right", 400, arrived)
    else Layout.SlideIn(o, "Up", 320, arrived) end
  end
end

-- A short message over the home that fades in and out.
function Home.Popup(text)
  return Layout.Popup(Home.page, text, Home.ui)
end

-- What a link of the home does: "app:NAME" shows that game's card and plays it when installed, else installs it.
function Home.FollowLink(href)
  print("home: link " .. href)
  local name = href:match("^app:(.+)$")
  local c = name and Home.cards and Home.cards[name]
  if not c then return end
  if Home.games then Home.games:GotoPage(c.page - 1) end
  if AppUpdateAndDownloader.Instance:IsAppIsInstalled(name) then Home.UpdateThenOpen(c.app, c.status)
  else Home.Install(c.app, c.status) end
end

local function clearUpdater(updater)
  updater.OnProgress = nil
  updater.OnComplete = nil
  updater.OnFail = nil
  updater.OnNoUpdate = nil
end

-- Downloads a sub app from the content server, its progress on the card; the list shows again when it is in.
function Home.Install(app, statusText)
  local updater = AppUpdateAndDownloader.Instance
  print("home: install " .. app.name)
  statusText.Value = "Installing... 0%"
  updater.OnProgress = function(p) statusText.Value = string.format("Installing... %d%%", math.floor(p * 100)) end
  updater.OnComplete = function()
    clearUpdater(updater)
    print("home: installed " .. app.name)
    Home.Show()
    Home.Popup((app.title or app.name) .. " is ready to play")
  end
  updater.OnFail = function(reason)
    clearUpdater(updater)
    statusText.Value = "Install failed: " .. tostring(reason)
    Home.Popup("Could not install " .. (app.title or app.name))
  end
  updater:DownloadSonApp(app.name, app.version)
end

-- Brings an installed sub app up to date from the content server, its progress on the card, then opens it;
-- when the server cannot be reached it opens on what is installed.
function Home.UpdateThenOpen(app, statusText)
  local updater = AppUpdateAndDownloader.Instance
  statusText.Value = "Checking for updates..."
  updater.OnProgress = function(p) statusText.Value = string.format("Updating... %d%%", math.floor(p * 100)) end
  -- A finished download is checked once more; that check finds nothing to do and opens.
  updater.OnComplete = function() updater:UpdateGame(app.name, app.version) end
  updater.OnNoUpdate = function()
    clearUpdater(updater)
    Home.Open(app)
  end
  updater.OnFail = function(reason)
    clearUpdater(updater)
    print("home: update of " .. app.name .. " failed (" .. tostring(reason) .. "), opening what is installed")
    Home.Open(app)
  end
  updater:UpdateGame(app.name, app.version)
end

-- Where "Back" leads: the home again through the loading page. A run of one sub app on its own
-- (the player's --app) replaces it with quitting.
function Home.Back(app)
  print("home: back from " .. app.name)
  -- The loading page makes a new page of its own; the one this home was shown on goes.
  local old = V.SceneObject.Find("[MainAppLoading]")
  if old then V.SceneObject.Destroy(old) end
  V.Scenes.Load("Loading")
end

-- Keeps an error's message and its traceback apart for the error report.
local function caught(e)
  return { message = tostring(e), trace = debug.traceback("", 2):gsub("^\n", "") }
end

-- A sub app's screen, with "Back" on it first, so that a sub app whose Start fails still has a way
-- home; then the sub app's entry module's Start(page, ui). A failure is reported (the error panel
-- shows it) and the screen stays.
function Home.Open(app)
  print("home: open " .. app.name)
  if Home.root and not Home.root.IsDestroyed then V.SceneObject.Destroy(Home.root) end
  local root, page = screen("SubApp", false, "subapp")
  Home.root = root
  local title = node("Title", page)
  place(title, Vector2.New(0.5, 1), Vector2.New(600, 100), Vector2.New(0, -90))
  label(title, "Text", app.title or app.name, 56, WHITE)
  local back = button(page, "Back", "Back to the hub", Vector2.New(0.5, 0), Vector2.New(360, 90), Vector2.New(0, 90), ACCENT, function()
    Home.Back(app)
  end)
  back.SceneObject.Transform:SetAsLastSibling()
  local ok, err = xpcall(function()
    local game = require(app.module)
    if type(game) ~= "table" or type(game.Start) ~= "function" then
      error(app.module .. ".lua must return a table with a Start(page, ui) function", 0)
    end
    game.Start(page, Home.ui)
    -- Whatever Start added to the page, Back stays on top.
    back.SceneObject.Transform:SetAsLastSibling()
  end, caught)
  if not ok then vexa.fail(app.name .. ": Start failed", err.message, err.trace) end
end

-- Opens one sub app without the home (the player's --app): Back quits.
function Home.RunApp(name)
  local app
  for _, a in ipairs(Home.LoadList()) do
    if a.name == name then app = a end
  end
  app = app or { name = name, title = name }
  app.module = app.module or (name:sub(1, 1):upper() .. name:sub(2) .. "/Game")
  Home.Back = function()
    print("home: back from " .. name .. ", quitting")
    PluginManager.Instance:QuitGame()
  end
  Home.Open(app)
end
