-- The player's coins (金币).
local State = require "Logic/State"

local Wallet = {}

local function Section()
  return State.Define {
    name = "Wallet",
    version = 1,
    defaults = { coins = 20 },
  }
end

function Wallet.Coins()
  return Section().data.coins
end

-- Adds coins (earned from chores or a video) and saves.
function Wallet.Add(amount)
  assert(type(amount) == "number" and amount >= 0, "Wallet.Add takes a number of coins, not " .. tostring(amount))
  local data = Section().data
  data.coins = data.coins + amount
  State.Save("Wallet")
end

-- Takes amount coins if there are enough; returns whether it did. Never goes below zero.
function Wallet.Spend(amount)
  assert(type(amount) == "number" and amount >= 0, "Wallet.Spend takes a number of coins, not " .. tostring(amount))
  local data = Section().data
  if data.coins < amount then
    return false
  end
  data.coins = data.coins - amount
  State.Save("Wallet")
  return true
end

return Wallet
