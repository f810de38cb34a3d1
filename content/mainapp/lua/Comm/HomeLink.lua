-- The Lua side of the home's link texts: a click on a link calls OnCSCall with its href.
local HomeLink = {}
HomeLink.__index = HomeLink

function HomeLink.New() return setmetatable({}, HomeLink) end

function HomeLink:OnCSCall(href) Home.FollowLink(href) end

return HomeLink
