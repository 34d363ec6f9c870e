-- The baccarat room's game connection: the host and port of its server. The connection component sets
-- self, Open and Stop on this table when it binds to it.
BaccaraNet = BaccaraNet or {}

function BaccaraNet.port() return Game.Default.ClientConfig.PORT_Baccara end
function BaccaraNet.host() return Game.Default.ClientConfig.APIServer end

return BaccaraNet
